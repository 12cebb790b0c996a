/*
 * Checks how a bundle manifest answers dependency questions. Small JSON graphs are parsed, then
 * queried for direct dependencies and for the full set reached through them. Faults in the graph
 * do not make a query fail: a dependency that is not listed is kept with a warning, and a cycle is
 * cut with an error, so the tests look at both the returned list and the log.
 */
namespace Velmora.Engine.Tests.Content;

public sealed class BundleManifestTests : IDisposable
{
    private readonly ContentTestBed _bed = new();

    public void Dispose() => _bed.Dispose();

    private static BundleManifest Manifest(string json) => BundleManifest.FromJson("Manifest.bin", TestContent.Utf8(json));

    /// <summary>
    /// The walk goes level by level. The two direct dependencies come first, then shared from
    /// mainatlas, then glyphs from fonts. Fonts is also listed under mainatlas but has already been
    /// taken, so it is not repeated. A depth-first walk would put shared before fonts.
    /// </summary>
    [Fact]
    public void All_dependencies_come_nearest_first_each_once_in_listed_order()
    {
        var manifest = Manifest("""
            {"bundles":{
              "globalui.assetbundle":{"dependencies":["mainatlas.assetbundle","fonts.assetbundle"]},
              "mainatlas.assetbundle":{"dependencies":["shared.assetbundle","fonts.assetbundle"]},
              "fonts.assetbundle":{"dependencies":["glyphs.assetbundle"]},
              "shared.assetbundle":{"dependencies":[]},
              "glyphs.assetbundle":{"dependencies":[]}
            }}
            """);

        Assert.Equal(["mainatlas.assetbundle", "fonts.assetbundle", "shared.assetbundle", "glyphs.assetbundle"],
            manifest.GetAllDependencies("globalui.assetbundle"));
        Assert.Equal(["mainatlas.assetbundle", "fonts.assetbundle"], manifest.GetDirectDependencies("globalui.assetbundle"));
        // Bundle names come back sorted, not in the order of the JSON, where globalui is first.
        Assert.Equal(["fonts.assetbundle", "globalui.assetbundle", "glyphs.assetbundle", "mainatlas.assetbundle", "shared.assetbundle"],
            manifest.GetAllAssetBundles());
        Assert.Empty(_bed.Logs.Received);
    }

    [Fact]
    public void The_answer_is_a_copy_the_caller_may_change()
    {
        var manifest = Manifest("""{"bundles":{"a":{"dependencies":["b"]},"b":{"dependencies":[]}}}""");

        // Changing the returned arrays must not reach the manifest's stored data, which the second
        // round of queries confirms.
        manifest.GetAllDependencies("a")[0] = "changed";
        manifest.GetDirectDependencies("a")[0] = "changed";

        Assert.Equal(["b"], manifest.GetAllDependencies("a"));
        Assert.Equal(["b"], manifest.GetDirectDependencies("a"));
    }

    [Fact]
    public void A_bundle_the_manifest_does_not_know_has_no_dependencies()
    {
        var manifest = Manifest("""{"bundles":{}}""");

        Assert.Empty(manifest.GetAllDependencies("nothing.assetbundle"));
        Assert.Empty(manifest.GetDirectDependencies("nothing.assetbundle"));
    }

    [Fact]
    public void A_missing_dependency_is_kept_in_the_list_and_reported()
    {
        var manifest = Manifest("""{"bundles":{"a":{"dependencies":["gone","b"]},"b":{"dependencies":[]}}}""");

        Assert.Equal(["gone", "b"], manifest.GetAllDependencies("a"));

        Assert.Equal("Bundle manifest 'Manifest.bin': 'gone' is a dependency but the manifest does not list it.",
            Assert.Single(_bed.Logs.OfType(LogType.Warning)).Condition);
    }

    /// <summary>
    /// From c, one link leads back to b and another to a, the starting bundle. The result is still
    /// b and c, without a itself. The query runs twice and Assert.Single allows one error, so the
    /// circle is reported only the first time.
    /// </summary>
    [Fact]
    public void A_cycle_is_reported_and_cut_so_every_bundle_appears_once()
    {
        var manifest = Manifest("""{"bundles":{"a":{"dependencies":["b"]},"b":{"dependencies":["c"]},"c":{"dependencies":["b","a"]}}}""");

        Assert.Equal(["b", "c"], manifest.GetAllDependencies("a"));
        Assert.Equal(["b", "c"], manifest.GetAllDependencies("a"));

        Assert.Equal("Bundle manifest 'Manifest.bin': the dependencies of 'a' go round in a circle: b → c → b.",
            Assert.Single(_bed.Logs.OfType(LogType.Error)).Condition);
    }

    [Fact]
    public void The_manifest_json_is_written_in_bundle_name_order_and_reads_back()
    {
        var dependencies = new Dictionary<string, IReadOnlyList<string>>
        {
            ["z.assetbundle"] = ["a.assetbundle"],
            ["a.assetbundle"] = [],
        };

        var json = BundleManifest.ToJson(dependencies);
        var manifest = BundleManifest.FromJson("m", json);

        // The trailing colon and brace pick out a's own entry rather than its mention in z's
        // dependency list.
        Assert.True(System.Text.Encoding.UTF8.GetString(json).IndexOf("\"a.assetbundle\": {", StringComparison.Ordinal)
            < System.Text.Encoding.UTF8.GetString(json).IndexOf("\"z.assetbundle\"", StringComparison.Ordinal));
        Assert.Equal(["a.assetbundle"], manifest.GetAllDependencies("z.assetbundle"));
    }
}
