using System.Text;
using Velmora.Engine;

public sealed partial class GameStart
{
    private const string FontTextResource = "Velmora.Shell.app.fontText.txt";

    /// <summary>
    /// The characters pre-rendered into OS fonts: 3,329 common Chinese characters, then Chinese
    /// punctuation, digits, Latin letters, ASCII punctuation, kana, Cyrillic, Greek, unit and currency signs.
    /// </summary>
    public static readonly string fontText = ReadFontText();

    private readonly Dictionary<Font, string> dirtyFonts = [];
    private readonly List<Text> m_texts = [];
    private bool isDirty;

    /// <summary>Renders every character of <see cref="fontText"/> into a font made from the OS font; the style has no effect.</summary>
    public void RequestCharactersInTexture(string fontName, int fontSize, FontStyle fontStyle)
    {
        var font = Font.CreateDynamicFontFromOSFont(fontName, fontSize);
        font.RequestCharactersInTexture(fontText);
        Log.Info("RequestCharactersInTexture :name {0} size {1}", fontName, fontSize);
    }

    private void OnFontTextureRebuilt(Font font)
    {
        try
        {
            isDirty = true;
            dirtyFonts.TryAdd(font, font.ToString());
            EngineLog.Log("Font textureRebuilt " + font + "   size " + font.FontSize);
        }
        catch (Exception e)
        {
            Log.Error(e.ToString());
        }
    }

    // Texts laid out with a rebuilt atlas point at stale glyphs until told to rebuild.
    protected override void LateUpdate()
    {
        if (!isDirty)
            return;
        isDirty = false;
        try
        {
            SceneObject.FindObjectsOfType(m_texts);
            foreach (var text in m_texts)
            {
                if (text.Font is { } font && dirtyFonts.ContainsKey(font))
                {
                    text.FontTextureChanged();
                    EngineLog.Log("LateUpdate Font textureRebuilt " + font + "   size " + font.FontSize);
                }
            }
        }
        catch (Exception e)
        {
            Log.Error(e.ToString());
        }
        finally
        {
            m_texts.Clear();
            dirtyFonts.Clear();
        }
    }

    private static string ReadFontText()
    {
        using var stream = typeof(GameStart).Assembly.GetManifestResourceStream(FontTextResource)
            ?? throw new InvalidOperationException($"The resource {FontTextResource} is missing from the shell assembly.");
        using var reader = new StreamReader(stream, Encoding.UTF8);
        return reader.ReadToEnd();
    }
}
