/*
 * Builds the update screen, its notice and its text table as JSON and CSV text, and packs them in
 * two places. Add puts the same three assets into whichever writer it is given: Bundle uses bare
 * names for the screen bundle, while WriteBuiltins prefixes them with a folder, adds the canvas
 * and writes the result to disk. TestFolders.Initialize calls WriteBuiltins before it points
 * Resources.Root at that folder. Inside a template, numeric ids tie a "ref" field to the object or
 * component that carries the same id.
 */
using System.Text;
using Res;
using Velmora.Engine;

namespace Velmora.Shell.Tests.Infrastructure;

/// <summary>
/// The update screen of the tests: the objects and fields of the real one, without its art and music, so
/// a test run needs no atlas and plays nothing. Built into the screen bundle of the test package and into the built-in resources.
/// </summary>
internal static class TestScreen
{
    public const string HelpTipText = "tip {0}";

    /// <summary>The built-in resources of the test run: the canvas and the screen's fallbacks.</summary>
    public static string BuiltinRoot => Path.Combine(TestFolders.Root, Resources.DefaultFolderName);

    /// <summary>The text table: ids 1-18 and 20-21 as "&lt;id&gt; &lt;column&gt;" ("3 en"), the size, speed and folder formats, help tips 100-102.</summary>
    public static string Table()
    {
        var text = new StringBuilder("id,zh,en,fr\r\n");
        foreach (int id in Enumerable.Range(1, 18).Concat([20, 21]))
        {
            // Id 3 takes the last arm and gives the row "3,3 zh,3 en,3 fr". That arm's string[]
            // also gives the switch its type, since the bracketed lists have none of their own.
            var texts = id switch
            {
                6 => ["新 {0}MB", "new {0} MB?", "neuf {0} Mo"],
                8 => ["{0}/{1}", "{0}/{1} MB", "{0}/{1} Mo"],
                13 => ["{0}K", "{0} KB/s", "{0} Ko/s"],
                21 => ["21 zh {0}", "21 en {0}", "21 fr {0}"],
                _ => new[] { "zh", "en", "fr" }.Select(c => $"{id} {c}").ToArray(),
            };
            // Cells are joined without quoting, so a comma inside a text would add a column. A
            // "{0}" in a text is inserted as it stands and stays a placeholder.
            text.Append($"{id},{string.Join(',', texts)}\r\n");
        }
        // Help tips read the same in each language column: id 100 gives "tip 100" three times.
        foreach (int id in new[] { 100, 101, 102 })
            text.Append($"{id},{string.Format(HelpTipText, id)},{string.Format(HelpTipText, id)},{string.Format(HelpTipText, id)}\r\n");
        return text.ToString();
    }

    public static byte[] Bundle() => Add(new BundleWriter(UpdateTips.ScreenBundleName), string.Empty).ToArray();

    public static void WriteBuiltins()
    {
        var writer = Add(new BundleWriter(Resources.DefaultFolderName), "AssetLoad/");
        writer.Add("AssetLoad/AssetLoadCanvas", AssetKind.ObjectTemplate, "AssetLoad/AssetLoadCanvas.template.json", TestBundles.Utf8(Canvas));
        writer.WriteFolder(BuiltinRoot);
    }

    private static BundleWriter Add(BundleWriter writer, string prefix) => writer
        .Add(prefix + UpdateTips.ScreenName, AssetKind.ObjectTemplate, prefix + "AssetLoad.template.json", TestBundles.Utf8(Screen))
        .Add(prefix + UpdateTips.NoticeName, AssetKind.ObjectTemplate, prefix + "SeverNotice.template.json", TestBundles.Utf8(Notice))
        .Add(prefix + UpdateTips.TextTableName, AssetKind.TextAsset, prefix + "AssetLoadInfo.csv", TestBundles.Utf8(Table()));

    private const string Canvas = """
        {"name":"AssetLoadCanvas","root":{"name":"AssetLoadCanvas","transform":{"rect":true},"components":[{"type":"Canvas","fields":{"SortingOrder":100}}]}}
        """;

    /// <summary>
    /// Components and children are JSON fragments already joined by commas, without brackets; names
    /// go in unescaped. A null id leaves the property out, for nodes nothing refers to.
    /// </summary>
    private static string Node(string name, string components = "", string children = "", int? id = null) =>
        $"{{\"name\":\"{name}\"{(id is null ? "" : $",\"id\":{id}")},\"transform\":{{\"rect\":true}},\"components\":[{components}],\"children\":[{children}]}}";

    private static string Label(int id) => $"{{\"type\":\"Text\",\"id\":{id}}}";

    /// <summary>
    /// Uses three ids in a row: the node, its image and its label's text. BtnOk at 10 takes 10, 11
    /// and 12, so other ids must stay clear of those.
    /// </summary>
    private static string ButtonNode(string name, int id) =>
        Node(name, "{\"type\":\"Image\",\"id\":" + (id + 1) + "},{\"type\":\"Button\",\"fields\":{\"TargetGraphic\":{\"ref\":" + (id + 1) + "}}}",
            Node("Label", Label(id + 2)), id);

    /// <summary>
    /// Each ref here needs its id in the tree below: 1, 10, 20, 30 and 60 are nodes, the others
    /// components.
    /// </summary>
    private static readonly string Screen = "{\"name\":\"AssetLoad\",\"root\":" + Node("AssetLoad",
        """
        {"type":"AssetLoad","fields":{"helpInfoRefuseTime":2,"tips":{"ref":1},"infoContent":{"ref":2},"btnTipSure":{"ref":10},"btnTipCancel":{"ref":20},"btnTipPlayOn":{"ref":60},
         "sliderProcess":{"ref":30},"shaderObject":{"ref":32},"labNumber":{"ref":33},"labProcess":{"ref":34},"labInfo":{"ref":41},
         "helpContent":{"ref":50},"tipContent":{"ref":51},"labResVersion":{"ref":52}}}
        """,
        string.Join(',',
            Node("Dialog", "{\"type\":\"Image\"}", string.Join(',', Node("Body", Label(2)), ButtonNode("BtnOk", 10), ButtonNode("BtnCancel", 20), ButtonNode("BtnPlayOn", 60)), 1),
            Node("Slider", "{\"type\":\"Image\"}", Node("Scale", "", Node("Fill", "{\"type\":\"Image\",\"id\":32}")) + "," + Node("Number", Label(33)) + "," + Node("Speed", Label(34)), 30),
            Node("InfoBox", "", Node("Info", Label(41)), 40),
            Node("Help", Label(50)), Node("Tip", Label(51)), Node("Version", Label(52)))) + "}";

    /// <summary>
    /// Ids 1 and 2 occur in Screen too; they don't clash because each template is a separate asset.
    /// </summary>
    private static readonly string Notice = "{\"name\":\"SeverNotice\",\"root\":" + Node("SeverNotice", "",
        Node("Content", "", Node("Title", "", Node("Text", Label(1)) + "," + Node("Close", "{\"type\":\"Image\",\"id\":2},{\"type\":\"Button\",\"fields\":{\"TargetGraphic\":{\"ref\":2}}}"))
            + "," + Node("InfoRect", "", Node("Notice", Label(3))))) + "}";
}
