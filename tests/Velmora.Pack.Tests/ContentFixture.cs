/*
 * Builds the sources the pack tests work on. The constructor writes a complete tree that packs
 * without error under Root/content; tests then bend it with Write and Delete, whose paths are
 * relative to Content. They pack into Out, which lies beside Content and is not created here, and
 * compare folders through Snapshot. Dispose removes Root with sources and outputs alike.
 */
using System.Text;
using Velmora.Engine;

namespace Velmora.Pack.Tests;

/// <summary>
/// A small content tree in a scratch folder with every kind of source: two bundles (one depending on the
/// other), a scene bundle with a shell component, tables, scripts in folders, a built-in template and an
/// update that changes one table and one script.
/// </summary>
public sealed class ContentFixture : IDisposable
{
    /// <summary>
    /// The ids ascend as numbers (1, 2, 10), though "10" would sort before "2" as text, and lines
    /// end in CR LF; the packer refuses tables that break either rule.
    /// </summary>
    public const string SoldierTable = "id,name,attack\r\n1,步兵,10\r\n2,骑兵,14\r\n10,弓兵,8\r\n";
    /// <summary>
    /// Differs only in the attack of id 1, 11 instead of 10, so the table bundle of the update gets
    /// another hash.
    /// </summary>
    public const string UpdatedSoldierTable = "id,name,attack\r\n1,步兵,11\r\n2,骑兵,14\r\n10,弓兵,8\r\n";
    public const string MainScript = "print('main')\n";
    public const string UpdatedMainScript = "print('main, updated')\n";

    public ContentFixture()
    {
        Root = Directory.CreateTempSubdirectory("velmora-pack-").FullName;
        Content = Path.Combine(Root, "content");
        Write("bundles/mainatlas/MainAtlas.png", Png(8, 8));
        // The two sprites take opposite 4 by 4 corners of the 8 by 8 image; a sprite reaching past
        // pixel 8 would be refused.
        Write("bundles/mainatlas/MainAtlas.atlas.json", """{"sprites":[{"name":"panel","x":0,"y":0,"w":4,"h":4},{"name":"icon","x":4,"y":4,"w":4,"h":4}]}""");
        Write("bundles/mainatlas/Logo.png", Png(2, 2));
        // Dialog below takes its sprite from mainatlas, and a bundle may only use assets of
        // bundles it lists here.
        Write("bundles/globalui/bundle.json", """{"dependencies":["mainatlas"]}""");
        Write("bundles/globalui/Dialog.template.json", """
            {"name":"Dialog","root":{"name":"Dialog","transform":{"rect":true},
              "components":[{"type":"Image","fields":{"Color":[1,1,1,1],"Sprite":{"atlas":"mainatlas/MainAtlas","sprite":"panel"}}}],
              "children":[{"name":"Title","transform":{"rect":true},"components":[{"type":"Text","fields":{"Value":"确定"}}]}]}}
            """);
        Write("bundles/globalui/texts/Messages.csv", "id,zh\r\n1,你好\r\n");
        Write("bundles/scenes/empty.scene.json", """{"name":"empty","roots":[{"name":"Clear","components":[{"type":"ClearScene"}]}]}""");
        Write("csv/Soldier.csv", SoldierTable);
        Write("csv/Const.csv", "id,key,value\r\n1,hp_ratio,1.5\r\n2,morale_cost,3\r\n");
        Write("lua/Main.lua", MainScript);
        Write("lua/game/Util.lua", "return {}\n");
        Write("builtin/AssetLoad/AssetLoad.template.json", """{"root":{"name":"AssetLoad","transform":{"rect":true},"components":[{"type":"Image","fields":{"Sprite":{"asset":"AssetLoad/bg"}}}]}}""");
        Write("builtin/AssetLoad/bg.png", Png(4, 4));
        // Lets bg be used as a Sprite; mainatlas/Logo.png has no such companion and is known only
        // as a Texture2D.
        Write("builtin/AssetLoad/bg.sprite.json", """{"border":[1,1,1,1]}""");
        Write("update/update.json", """{"version":"5.0.301"}""");
        Write("update/csv/Soldier.csv", UpdatedSoldierTable);
        Write("update/lua/Main.lua", UpdatedMainScript);
    }

    public string Root { get; }

    public string Content { get; }

    public string Out => Path.Combine(Root, "out");

    public void Write(string path, string text) => Write(path, Encoding.UTF8.GetBytes(text));

    /// <summary>
    /// Creates missing folders and overwrites an existing file, so a test replaces a source by
    /// writing to its path again.
    /// </summary>
    public void Write(string path, byte[] bytes)
    {
        var full = Path.Combine(Content, path);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        File.WriteAllBytes(full, bytes);
    }

    /// <summary>
    /// File.Delete says nothing when the file is absent, so a mistyped name in an existing folder
    /// goes unnoticed.
    /// </summary>
    public void Delete(string path) => File.Delete(Path.Combine(Content, path));

    /// <summary>Every file under a folder by relative path, with its bytes.</summary>
    public static SortedDictionary<string, byte[]> Snapshot(string folder) => new(
        Directory.EnumerateFiles(folder, "*", SearchOption.AllDirectories)
            .ToDictionary(f => Path.GetRelativePath(folder, f), File.ReadAllBytes), StringComparer.Ordinal);

    public void Dispose() => Directory.Delete(Root, recursive: true);

    private static byte[] Png(int width, int height)
    {
        var texture = new Texture2D(width, height);
        for (int y = 0; y < height; y++)
        {
            // Colours follow the position, so pixels differ. The largest image is 8 wide, giving
            // at most 7 * 30 = 210; from 10 on the byte would wrap (9 * 30 = 270 becomes 14).
            for (int x = 0; x < width; x++)
                texture.SetPixel(x, y, new Color32((byte)(x * 30), (byte)(y * 30), 100, 255));
        }
        return texture.EncodeToPng();
    }
}
