/*
 * Checks the bundle's index and the archive around it: the index must read back from its JSON
 * unchanged, and the archive bytes must depend only on the assets, not on the order in which they
 * were added. The last test covers the names that an archive entry may not have.
 */
using System.IO.Compression;

namespace Velmora.Engine.Tests.Content;

public sealed class BundleIndexTests
{
    [Fact]
    public void An_index_survives_a_round_trip_through_its_json()
    {
        var index = new BundleIndex
        {
            Name = "globalui.assetbundle",
            Assets =
            [
                new BundleIndexAsset("MainAtlas", AssetKind.SpriteAtlas, "assets/MainAtlas.png", "assets/MainAtlas.atlas.json"),
                new BundleIndexAsset("empty", AssetKind.SceneTemplate, "assets/empty.scene.json"),
            ],
            Scenes = ["empty"],
        };

        var copy = BundleIndex.Parse(index.ToJson());

        Assert.Equal((index.Format, index.Name), (copy.Format, copy.Name));
        Assert.Equal(index.Assets, copy.Assets);
        Assert.Equal(index.Scenes, copy.Scenes);
        // The exact text pins the member order, kinds written by name, and that meta is left out
        // for an asset without one.
        Assert.Equal(
            """{"format":1,"name":"globalui.assetbundle","assets":[{"name":"MainAtlas","kind":"SpriteAtlas","entry":"assets/MainAtlas.png","meta":"assets/MainAtlas.atlas.json"},{"name":"empty","kind":"SceneTemplate","entry":"assets/empty.scene.json"}],"scenes":["empty"]}""",
            System.Text.Encoding.UTF8.GetString(index.ToJson()));
    }

    [Fact]
    public void A_bundle_written_twice_from_the_same_assets_has_the_same_bytes_in_name_order_with_fixed_times()
    {
        // Adds the same three assets as b, a, c or as c, a, b. Neither is name order, so equal
        // output needs real sorting in the writer.
        BundleWriter Make(bool reversed)
        {
            var writer = new BundleWriter("b.assetbundle");
            var assets = new[] { ("b", "b.txt"), ("a", "a.txt"), ("c", "c.txt") };
            foreach (var (name, file) in reversed ? assets.Reverse() : assets)
                writer.Add(name, AssetKind.TextAsset, file, TestContent.Utf8(name));
            return writer;
        }

        var first = Make(false).ToArray();
        var second = Make(true).ToArray();

        Assert.Equal(first, second);
        using var zip = new ZipArchive(new MemoryStream(first));
        Assert.Equal(["assets/a.txt", "assets/b.txt", "assets/c.txt", "bundle.json"], zip.Entries.Select(e => e.FullName));
        // A zip entry's time carries no time zone and is read back with the local offset, so only
        // the date and time parts are compared.
        Assert.All(zip.Entries, e => Assert.Equal(ArchiveWriter.FixedTime.DateTime, e.LastWriteTime.DateTime));
    }

    [Fact]
    public void A_writer_refuses_an_entry_name_that_would_escape()
    {
        // The refusal comes from Add itself, before any archive is produced.
        var error = Assert.Throws<InvalidDataException>(() => new ArchiveWriter().Add("../x", [1], compress: false));

        Assert.Contains("entry '../x' is refused", error.Message);
    }
}
