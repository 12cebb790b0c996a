using System.Text.Json;

namespace Velmora.Engine;

/// <summary>
/// Runs the content pipeline once over tiny inputs (a PNG through the platform's zlib, the JSON contracts of
/// bundles, atlases and templates, a template's build plan) so the one-time costs of a process's first
/// content (native libraries loaded, serializer metadata built, code paths first taken) are paid on a worker
/// while the window opens, not in the frame that shows the first screen.
/// </summary>
public static class ContentWarmUp
{
    // a 1x1 RGBA PNG, filtered with Paeth
    private static readonly byte[] s_pixel = Convert.FromBase64String(
        "iVBORw0KGgoAAAANSUhEUgAAAAEAAAABCAYAAAAfFcSJAAAADUlEQVR4nGP4z8DwHwAFAAH/iZk9HQAAAABJRU5ErkJggg==");

    private const string Template = """{"root":{"name":"WarmUp","components":[]}}""";

    /// <summary>Warms the pipeline up; what fails here is left for the real content to report.</summary>
    public static void Run()
    {
        try
        {
            Texture2D.LoadPng(s_pixel, "warm-up");
            JsonSerializer.Deserialize("{}"u8, ContentJsonContext.Default.BundleIndex);
            JsonSerializer.Deserialize("{}"u8, ContentJsonContext.Default.SpriteAtlasData);
            JsonSerializer.Deserialize("{}"u8, ContentJsonContext.Default.BundleManifestData);
            _ = ObjectTemplate.FromJson("warm-up", System.Text.Encoding.UTF8.GetBytes(Template)).Plan;
        }
        catch (Exception e) when (e is InvalidDataException or JsonException or TemplateException or NotSupportedException)
        {
            // nothing to warm then; the content's own loads say what is wrong
        }
    }
}
