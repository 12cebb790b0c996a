/*
 * Drives a TextureCache against an uploader that writes down each device call as a string and
 * tracks which device ids are live. Most tests resolve a texture, change it or let frames end, and
 * then compare the exact call list, so an extra or missing upload fails them. xUnit builds a new
 * instance of the class for each test, so device ids start at 1 every time. In an entry such as
 * "create 1 4x2 v0 linear" the parts are the device id, the size, the texture's version and the
 * filter.
 */
namespace Velmora.Engine.Raylib.Tests;

public class TextureCacheTests
{
    private readonly RecordingTextureUploader _device = new();
    private readonly TextureCache _cache;

    /// <summary>
    /// The small limit lets a few EndFrame calls reach eviction: a texture last resolved in frame 0
    /// outlives three EndFrame calls and goes in the fourth.
    /// </summary>
    public TextureCacheTests() => _cache = new TextureCache(_device, evictAfterFrames: 3);

    [Fact]
    public void A_texture_is_uploaded_once_while_its_version_stands()
    {
        var texture = new Texture2D(4, 2, "atlas");

        uint first = _cache.Resolve(texture);
        _cache.EndFrame();
        uint second = _cache.Resolve(texture);

        Assert.Equal(first, second);
        Assert.Equal(["create 1 4x2 v0 linear"], _device.Calls);
    }

    // a 1x1 PNG of one opaque red pixel
    private static readonly byte[] s_redPng = Convert.FromBase64String(
        "iVBORw0KGgoAAAANSUhEUgAAAAEAAAABCAYAAAAfFcSJAAAADUlEQVR4nGP4z8DwHwAFAAH/iZk9HQAAAABJRU5ErkJggg==");

    /// <summary>
    /// One RGBA pixel is 4 bytes, present before the upload in both cases. Resolving is what
    /// empties the array of the unreadable texture.
    /// </summary>
    [Theory]
    [InlineData(false, 0)]
    [InlineData(true, 4)]
    public void A_texture_that_is_not_readable_keeps_its_pixels_on_the_device_only(bool readable, int pixelBytesAfter)
    {
        var texture = Texture2D.LoadPng(s_redPng, "logo", readable);
        Assert.Equal(4, texture.Pixels.Length);

        _cache.Resolve(texture);

        Assert.Equal(pixelBytesAfter, texture.Pixels.Length);
        Assert.Equal(readable, texture.HasPixels);
    }

    [Fact]
    public void A_texture_whose_pixels_went_to_the_device_is_not_evicted_for_disuse_nor_read_back()
    {
        var texture = Texture2D.LoadPng(s_redPng, "logo", readable: false);
        uint id = _cache.Resolve(texture);

        // Ten frames are well past the limit of 3. Eviction would lose the picture for good, as
        // the main-memory copy is gone.
        for (int i = 0; i < 10; i++)
            _cache.EndFrame();
        // With no pixels left to send, Apply must not lead to an "update" call; the list below
        // holds just the creation.
        texture.Apply();

        Assert.Equal(id, _cache.Resolve(texture));
        Assert.Equal(["create 1 1x1 v1 linear"], _device.Calls);
        Assert.Throws<InvalidOperationException>(() => texture.GetPixel(0, 0));
        // Being exempt from eviction does not keep the device texture alive once its owner is
        // destroyed.
        EngineObject.DestroyImmediate(texture);
        _cache.EndFrame();
        Assert.Empty(_device.Live);
    }

    [Fact]
    public void Applied_pixels_are_uploaded_again_into_the_same_device_texture()
    {
        var texture = new Texture2D(4, 2);
        uint id = _cache.Resolve(texture);

        texture.Apply();
        uint after = _cache.Resolve(texture);
        // A further resolve at version 1 adds nothing, so the update is recorded once.
        _cache.Resolve(texture);

        Assert.Equal(id, after);
        Assert.Equal(["create 1 4x2 v0 linear", "update 1 v1"], _device.Calls);
    }

    [Fact]
    public void A_resized_texture_gets_a_new_device_texture_of_the_new_size()
    {
        var texture = new Texture2D(4, 2);
        _cache.Resolve(texture);

        texture.Resize(8, 8);
        uint id = _cache.Resolve(texture);

        // The size of a device texture is fixed here: the old one is released first, and its id 1
        // is not handed out again.
        Assert.Equal(2u, id);
        Assert.Equal(["create 1 4x2 v0 linear", "release 1", "create 2 8x8 v1 linear"], _device.Calls);
        Assert.Equal([2u], _device.Live);
    }

    [Fact]
    public void A_filter_change_alone_sets_the_filter_without_uploading()
    {
        var texture = new Texture2D(2, 2);
        _cache.Resolve(texture);

        // The version stays at 0, so the filter has to be compared apart from it; the second
        // resolve finds it already set.
        texture.PointFilter = true;
        _cache.Resolve(texture);
        _cache.Resolve(texture);

        Assert.Equal(["create 1 2x2 v0 linear", "filter 1 point"], _device.Calls);
    }

    [Fact]
    public void Textures_are_told_apart_by_object_not_by_content()
    {
        var a = new Texture2D(2, 2, "same");
        var b = new Texture2D(2, 2, "same");

        Assert.NotEqual(_cache.Resolve(a), _cache.Resolve(b));
        Assert.Equal(2, _cache.Count);
    }

    [Fact]
    public void A_destroyed_texture_is_released_at_the_end_of_the_frame()
    {
        var texture = new Texture2D(2, 2);
        _cache.Resolve(texture);

        // The texture is not resolved again after this, so EndFrame itself has to find the
        // destroyed entry.
        EngineObject.DestroyImmediate(texture);
        _cache.EndFrame();

        Assert.Empty(_device.Live);
        Assert.Equal(0, _cache.Count);
    }

    [Fact]
    public void A_destroyed_texture_still_in_a_draw_list_resolves_to_none()
    {
        var texture = new Texture2D(2, 2);
        _cache.Resolve(texture);

        EngineObject.DestroyImmediate(texture);

        // Here no frame ends: resolving the destroyed texture releases it at once and gives id 0.
        // The second call must neither release it twice nor create it anew.
        Assert.Equal(0u, _cache.Resolve(texture));
        Assert.Empty(_device.Live);
        Assert.Equal(0u, _cache.Resolve(texture));
        Assert.Equal(["create 1 2x2 v0 linear", "release 1"], _device.Calls);
    }

    [Fact]
    public void A_texture_not_drawn_for_a_while_is_released_and_comes_back_when_drawn_again()
    {
        var kept = new Texture2D(2, 2, "kept");
        var dropped = new Texture2D(2, 2, "dropped");
        _cache.Resolve(kept);
        _cache.Resolve(dropped);
        // frame 0 draws both; frames 1 to 3 draw only one
        for (int frame = 0; frame <= 3; frame++)
        {
            // Checked before each EndFrame, so both are still live going into the fourth one,
            // which releases the texture last used in frame 0.
            Assert.Equal(2, _device.Live.Count);
            _cache.EndFrame();
            _cache.Resolve(kept);
        }

        Assert.Equal(1, _cache.Count);
        Assert.Contains("release 2", _device.Calls);
        // Drawing it again uploads it under a fresh id, 3, after 1 and 2.
        Assert.Equal(3u, _cache.Resolve(dropped));
    }

    [Fact]
    public void A_texture_the_device_refuses_is_not_offered_again_every_frame()
    {
        var logged = new List<string>();
        // The sink is static and outlives this test, so it is put back in the finally block even
        // when an assertion throws.
        var previous = EngineLog.Sink;
        EngineLog.Sink = new ListLogSink(logged);
        try
        {
            _device.Refuse = true;
            var texture = new Texture2D(2, 2, "huge");

            Assert.Equal(0u, _cache.Resolve(texture));
            _cache.EndFrame();
            // Even a new version does not earn the refused texture another try: one "refuse" call
            // and one log line in all.
            texture.Apply();
            Assert.Equal(0u, _cache.Resolve(texture));

            Assert.Equal(["refuse huge"], _device.Calls);
            Assert.Single(logged, line => line.Contains("'huge'"));
        }
        finally
        {
            EngineLog.Sink = previous;
        }
    }

    [Fact]
    public void Clear_releases_every_device_texture()
    {
        _cache.Resolve(new Texture2D(2, 2));
        _cache.Resolve(new Texture2D(3, 3));

        _cache.Clear();

        Assert.Empty(_device.Live);
        Assert.Equal(0, _cache.Count);
    }
}
