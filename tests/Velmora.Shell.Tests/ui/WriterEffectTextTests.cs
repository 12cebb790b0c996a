/*
 * Follows the typewriter text's reveal frame by frame, through the glyphs in its mesh, its rebuild
 * count and the sounds it starts. Writer builds a text of 40 glyphs with the default duration of
 * three seconds, which is 48 frames of 1/16 s. A recording audio backend stands under the player,
 * so started clips can be counted by name.
 */
using Velmora.Engine;
using Velmora.Shell.Tests.Infrastructure;

namespace Velmora.Shell.Tests.UI;

public sealed class WriterEffectTextTests : IDisposable
{
    // 40 glyphs, no spaces (a space has no quad)
    private const string Forty = "ABCDEFGHIJKLMNOPQRSTUVWXYZabcdefghijklmn";
    private readonly RecordingAudioBackend _audio = new();
    private readonly WidgetRun _run;

    public WriterEffectTextTests()
    {
        _run = new WidgetRun(backend: _audio);
        var resources = new SceneObject("ResourceManager").AddComponent<ResourceManager>();
        resources.Audio = resources.SceneObject.AddComponent<AudioPlayer>();
    }

    public void Dispose() => _run.Dispose();

    [Theory]
    [InlineData(1, 0)]
    [InlineData(6, 5)]
    [InlineData(12, 10)]
    [InlineData(24, 20)]
    [InlineData(47, 39)]
    [InlineData(48, 40)]
    public void The_text_shows_its_share_of_glyphs_each_frame(int frame, int glyphs)
    {
        var text = Writer();

        _run.Step(frame);

        // frames of 1/16 s over a three-second reveal: a 48th of the text per frame
        Assert.Equal(glyphs, text.Mesh.VertexCount / 4);
    }

    [Fact]
    public void Forty_glyphs_over_three_seconds_rebuild_once_per_new_glyph_and_play_the_sound_each_time()
    {
        var text = Writer();
        _run.Step();
        // Taken after frame 1, when no glyph shows yet, so all 40 reveal rebuilds are still to
        // come. The 60 frames below run 13 past the end, and those must rebuild nothing.
        int builds = text.RebuildCount;

        _run.Step(60);

        // 39 new glyphs during the reveal and the last with the end, which plays nothing
        Assert.Equal(builds + 40, text.RebuildCount);
        Assert.Equal(39, _audio.Device.Started.Count(name => name == "tick"));
        Assert.True(text.IsOver);
        Assert.Equal(40, text.Mesh.VertexCount / 4);
    }

    [Fact]
    public void Over_shows_everything_at_once_and_a_new_text_starts_again()
    {
        var text = Writer();
        _run.Step(3);

        text.Over();
        _run.Step();
        Assert.True(text.IsOver);
        Assert.Equal(40, text.Mesh.VertexCount / 4);

        text.Value = "Again";
        Assert.False(text.IsOver);
        Assert.Equal(0f, text.Progress);
        _run.Step();
        // One frame reveals 5 / 48 of a glyph, which rounds down to an empty mesh.
        Assert.Equal(0, text.Mesh.VertexCount);
    }

    private WriterEffectText Writer()
    {
        var text = _run.Add<WriterEffectText>("Writer", 300, 200, 500, 40);
        text.HorizontalOverflow = HorizontalWrapMode.Overflow;
        text.sound = new AudioClip("tick", new short[8], 1, 8000);
        text.Value = Forty;
        return text;
    }
}
