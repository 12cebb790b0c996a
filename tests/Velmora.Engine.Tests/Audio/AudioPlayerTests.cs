/*
 * Drives an AudioPlayer component through simulated frames to check when it reports that it is
 * playing: for the clip's length, until stopped when looping, and not at all without a clip or
 * once disabled.
 */
using Velmora.Engine.Tests.Infrastructure;

namespace Velmora.Engine.Tests.Audio;

public sealed class AudioPlayerTests
{
    /// <summary>
    /// Makes a silent mono clip at 8000 samples a second, so 0.5 seconds is 4000 samples.
    /// </summary>
    private static AudioClip Clip(float seconds) => new("Beep", new short[(int)(8000 * seconds)], 1, 8000);

    [Fact]
    public void A_clip_plays_for_its_length_then_stops()
    {
        using var test = new TestPlayer();
        var player = new SceneObject("Sound").AddComponent<AudioPlayer>();
        player.Clip = Clip(0.5f);

        player.Play();
        test.Frame(5);
        Assert.True(player.IsPlaying);
        test.Frame(20);

        Assert.False(player.IsPlaying);
    }

    [Fact]
    public void A_looping_clip_plays_until_stopped()
    {
        using var test = new TestPlayer();
        var player = new SceneObject("Music").AddComponent<AudioPlayer>();
        player.Clip = Clip(0.1f);
        player.Loop = true;

        player.Play();
        // Thirty frames must outlast the 0.1 second clip, or the loop would not be exercised.
        test.Frame(30);
        Assert.True(player.IsPlaying);

        player.Stop();
        Assert.False(player.IsPlaying);
    }

    [Fact]
    public void Without_a_clip_nothing_plays_and_disabling_stops_the_sound()
    {
        using var test = new TestPlayer();
        var player = new SceneObject("Sound").AddComponent<AudioPlayer>();
        player.Play();
        Assert.False(player.IsPlaying);

        player.Clip = Clip(5);
        // A volume of 3 reads back as 1, the upper limit.
        player.Volume = 3;
        player.Play();
        Assert.Equal(1f, player.Volume);
        player.Enabled = false;

        Assert.False(player.IsPlaying);
    }
}
