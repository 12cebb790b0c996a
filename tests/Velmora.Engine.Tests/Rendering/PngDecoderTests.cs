/*
 * Compares the project's own PNG decoder with StbImageSharp over the pictures in the content
 * folder, then pins down single cases with small embedded images. TryDecode returns false for a
 * kind it does not read, and Texture2D.LoadPng then still yields the pixels; a truncated file
 * makes LoadPng throw.
 */
using StbImageSharp;

namespace Velmora.Engine.Tests.Rendering;

/// <summary>The fast path of PNG decoding gives the general decoder's pixels, leaves it the kinds it does not read, and refuses damage.</summary>
public sealed class PngDecoderTests
{
    // 2x2 RGB, the first row Paeth-filtered, the second averaged, both against the edges
    private const string FilteredRgb =
        "iVBORw0KGgoAAAANSUhEUgAAAAIAAAACCAIAAAD91JpzAAAAFklEQVR4nGPhEpHTMLJhZmRiZmFlAwAIgQDvYann9gAAAABJRU5ErkJggg==";

    // 2x1 with a palette of red and blue
    private const string Paletted =
        "iVBORw0KGgoAAAANSUhEUgAAAAIAAAABCAMAAADD/I+4AAAABlBMVEX/AAAAAP9sof2OAAAAC0lEQVR4nGNgYAQAAAQAAr96P0oAAAAASUVORK5CYII=";

    /// <summary>
    /// Yields paths relative to the repository, so test names do not depend on where it lies, in
    /// ordinal order so that they come out the same under any culture.
    /// </summary>
    public static TheoryData<string> ContentPngs()
    {
        var data = new TheoryData<string>();
        foreach (var file in Directory.EnumerateFiles(Path.Combine(RepositoryRoot(), "content"), "*.png", SearchOption.AllDirectories).Order(StringComparer.Ordinal))
            data.Add(Path.GetRelativePath(RepositoryRoot(), file));
        return data;
    }

    [Theory]
    [MemberData(nameof(ContentPngs))]
    public void Every_picture_of_the_content_decodes_to_the_general_decoders_pixels(string file)
    {
        byte[] png = File.ReadAllBytes(Path.Combine(RepositoryRoot(), file));
        var expected = ImageResult.FromMemory(png, ColorComponents.RedGreenBlueAlpha);

        Assert.True(PngDecoder.TryDecode(png, out int width, out int height, out byte[] rgba));

        Assert.Equal((expected.Width, expected.Height), (width, height));
        Assert.True(expected.Data.AsSpan().SequenceEqual(rgba), "the pixels differ");
    }

    [Fact]
    public void Rgb_rows_are_unfiltered_against_the_image_edges_and_given_full_alpha()
    {
        Assert.True(PngDecoder.TryDecode(Convert.FromBase64String(FilteredRgb), out int width, out int height, out byte[] rgba));

        Assert.Equal((2, 2), (width, height));
        // PNG filters count the neighbours left of and above the image as zero, so a decoder that
        // reads anything else there gets these values wrong. Each RGB triple gains an alpha of
        // 255.
        Assert.Equal([10, 20, 30, 255, 50, 70, 90, 255, 6, 12, 18, 255, 32, 46, 60, 255], rgba);
    }

    [Fact]
    public void A_paletted_picture_is_left_to_the_general_decoder_and_still_loads()
    {
        byte[] png = Convert.FromBase64String(Paletted);

        // False here means "not my kind" rather than damage, so loading goes on and gives one red
        // and one blue pixel.
        Assert.False(PngDecoder.TryDecode(png, out _, out _, out _));
        var texture = Texture2D.LoadPng(png, "paletted");
        Assert.Equal([255, 0, 0, 255, 0, 0, 255, 255], texture.Pixels);
    }

    [Theory]
    [InlineData(0.6)]
    [InlineData(0.9)]
    public void A_picture_cut_short_is_refused_with_its_name(double kept)
    {
        byte[] png = File.ReadAllBytes(Path.Combine(RepositoryRoot(), "content", "bundles", "mainatlas", "MainAtlas.png"));

        // Only the first 60% or 90% of the bytes are passed on; the load must throw instead of
        // returning a partly filled picture.
        var error = Assert.Throws<InvalidDataException>(() => Texture2D.LoadPng(png[..(int)(png.Length * kept)], "MainAtlas"));

        Assert.Contains("MainAtlas", error.Message);
    }

    private static string RepositoryRoot()
    {
        // Climbs from the test binaries towards the drive's root until a folder holds the solution
        // file; the parent of the root is null, which ends the search.
        for (var folder = new DirectoryInfo(AppContext.BaseDirectory); folder is not null; folder = folder.Parent)
        {
            if (File.Exists(Path.Combine(folder.FullName, "Velmora.slnx")))
                return folder.FullName;
        }
        throw new DirectoryNotFoundException("no Velmora.slnx above " + AppContext.BaseDirectory);
    }
}
