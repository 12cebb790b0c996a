/*
 * Runs SpriteFrameAnimation on a headless player against a small atlas bundle built in memory.
 * Figure sets up a renderer and an animation, Frames steps the player and notes the frame number
 * after each step, and the tests compare that sequence or the sprite shown. The atlas and sprite
 * caches are static, so they are cleared before and after each test; otherwise a sprite loaded by
 * one run would still be found by the next.
 */
using System.Text;
using Velmora.Engine;
using Velmora.Shell.Tests.Infrastructure;

namespace Velmora.Shell.Tests.WorldMap;

/// <summary>Numbered sprites of an atlas shown one after another on a sprite renderer, clip by clip, on the engine's fixed steps.</summary>
public sealed class SpriteFrameAnimationTests : IDisposable
{
    private const string Atlas = "frames";
    /// <summary>
    /// In seconds: one player step is 20 ms, so an interval of 80 ms spans four of them.
    /// </summary>
    private const double Step = 0.02;

    // "walk" has 4 frames, "run" lacks its third, "still" has one
    private readonly ShellRun _run = new(package: TestPackage.Default()
        .Add(Atlas + ".assetbundle", AtlasBundle(Atlas, "walk1", "walk2", "walk3", "walk4", "run1", "run2", "run4", "still1")));

    public SpriteFrameAnimationTests() => SpriteFrameAnimation.ClearCache();

    public void Dispose()
    {
        SpriteFrameAnimation.ClearCache();
        _run.Dispose();
    }

    /// <summary>
    /// In mode 2 the interval counts milliseconds, in mode 1 it counts steps: 80 in mode 2 and 4 in
    /// mode 1 both change the frame at each fourth step.
    /// </summary>
    private SpriteFrameAnimation Figure(string prefix, int frames, int interval = 80, int mode = 2)
    {
        var obj = new SceneObject("figure");
        var renderer = obj.AddComponent<SpriteRenderer>();
        var animation = obj.AddComponent<SpriteFrameAnimation>();
        animation.mAtlasTag = Atlas;
        animation.mPrefixName = prefix;
        animation.mFrameCount = frames;
        animation.mInterval = interval;
        animation.mAnimationMode = mode;
        // Two clips share the name "run" and differ only in their interval, 40 against 2, so the
        // timing after Play tells which one was taken.
        animation.mClipInfos =
        [
            new ClipInfo { Name = "walk", PrefixName = "walk", FrameCount = 4, Interval = 80 },
            new ClipInfo { Name = "run", PrefixName = "run", FrameCount = 4, Interval = 40, AnimationMode = 1 },
            new ClipInfo { Name = "run", PrefixName = "run", FrameCount = 4, Interval = 2, AnimationMode = 1 },
        ];
        Assert.Same(renderer, animation.spriteRenderer);
        return animation;
    }

    /// <summary>
    /// The frame is read after the step, so the first entry is the state after one step, not the
    /// starting state. The step moves the whole player, including figures that are not passed in.
    /// </summary>
    private List<int> Frames(SpriteFrameAnimation animation, int steps)
    {
        var seen = new List<int>();
        for (int i = 0; i < steps; i++)
        {
            _run.Player.Step(Step);
            seen.Add(animation.mCurrentFrame);
        }
        return seen;
    }

    [Fact]
    public void Four_frames_of_80_ms_advance_at_every_fourth_20_ms_step()
    {
        var animation = Figure("walk", 4);

        // Frame 1 appears only three times at the start because the fourth step already shows
        // frame 2. Later frames last four steps each, and step 16 wraps from 4 to 1.
        Assert.Equal([1, 1, 1, 2, 2, 2, 2, 3, 3, 3, 3, 4, 4, 4, 4, 1], Frames(animation, 16));
        Assert.Equal("walk1", animation.spriteRenderer!.Sprite!.Name);
        Assert.Equal("walk1", animation.mSpriteName);
    }

    [Fact]
    public void A_single_frame_stays()
    {
        var animation = Figure("still", 1);

        Assert.All(Frames(animation, 12), f => Assert.Equal(1, f));
        Assert.Equal("still1", animation.spriteRenderer!.Sprite!.Name);
    }

    [Fact]
    public void A_missing_frame_shows_nothing_and_is_skipped_at_the_next_step()
    {
        // With interval 1 in mode 1 the frame changes at each step, so the missing run3 is reached
        // at the second step and left at the third.
        var animation = Figure("run", 4, interval: 1, mode: 1);
        var renderer = animation.spriteRenderer!;

        _run.Player.Step(Step);
        Assert.Equal(2, animation.mCurrentFrame);
        _run.Player.Step(Step);
        Assert.Equal(3, animation.mCurrentFrame);
        // The frame number moves on to 3 although there is no sprite; the renderer is switched off
        // so that run2 does not linger, and comes back with run4.
        Assert.False(renderer.Enabled);
        Assert.Null(renderer.Sprite);
        _run.Player.Step(Step);

        Assert.Equal(4, animation.mCurrentFrame);
        Assert.True(renderer.Enabled);
        Assert.Equal("run4", renderer.Sprite!.Name);
        Assert.Single(_run.Logs.Shell, l => l.Contains("frames . run3"));
    }

    [Fact]
    public void Playing_a_clip_takes_its_prefix_mode_and_timing_and_the_last_clip_of_a_name_counts()
    {
        var animation = Figure("walk", 4);

        animation.Play("run");

        Assert.Equal(("run", 4, 2, 1), (animation.mPrefixName, animation.mFrameCount, animation.mInterval, animation.mAnimationMode));
        // Interval 2 in mode 1 changes the frame at steps 2 and 4. Step 4 lands on the missing
        // run3, which does not last its two steps, so step 5 already shows 4.
        Assert.Equal([1, 2, 2, 3, 4], Frames(animation, 5));
    }

    [Fact]
    public void Playing_an_unknown_clip_changes_nothing()
    {
        var animation = Figure("walk", 4);
        // Six steps bring the figure to frame 2. An unknown or empty name that restarted the
        // animation would show as frame 1.
        Frames(animation, 6);

        animation.Play("dance");
        animation.Play("");

        Assert.Equal(("walk", 2), (animation.mPrefixName, animation.mCurrentFrame));
    }

    [Fact]
    public void Stop_hides_the_figure_and_pause_holds_its_frame_until_it_continues()
    {
        var animation = Figure("walk", 4);
        // Frame 2 came at step 4, so the pause falls inside its interval. Eight paused steps would
        // otherwise be two whole frames.
        Frames(animation, 5);

        animation.Pause();
        Assert.All(Frames(animation, 8), f => Assert.Equal(2, f));
        animation.Continue();
        // Only the last of the four steps is checked: frame 3 is due within them whether or not
        // the time before the pause still counts.
        Assert.Equal(3, Frames(animation, 4)[^1]);
        animation.Stop();

        Assert.False(animation.spriteRenderer!.Enabled);
        Assert.Equal(1, animation.mCurrentFrame);
        // Stop goes back to frame 1 and ends the stepping; without that, eight steps would have
        // reached frame 3.
        Assert.All(Frames(animation, 8), f => Assert.Equal(1, f));
    }

    [Fact]
    public void Two_figures_share_the_atlas_and_the_sprites_they_show()
    {
        var one = Figure("walk", 4);
        var two = Figure("walk", 4);
        // The one step advances both figures, since they live in the same player.
        Frames(one, 1);

        Assert.Same(one.spriteRenderer!.Sprite, two.spriteRenderer!.Sprite);
        Assert.Single(SpriteFrameAnimation.mAllAtlas, a => a.Name == Atlas);
        Assert.Same(one.Atlas, two.Atlas);
        // The sprite cache is keyed by atlas name, underscore and sprite name, so equal sprite
        // names in two atlases stay apart.
        Assert.True(SpriteFrameAnimation.mAllSprites.ContainsKey(Atlas + "_walk1"));
    }

    [Fact]
    public void A_missing_atlas_leaves_the_figure_empty_and_is_reported_once()
    {
        var obj = new SceneObject("ghost");
        var renderer = obj.AddComponent<SpriteRenderer>();
        var animation = obj.AddComponent<SpriteFrameAnimation>();
        animation.mAtlasTag = "nosuchatlas";
        animation.mPrefixName = "walk";
        animation.mFrameCount = 4;
        // Ten steps give the failed load ten chances to log again; the test wants a single line
        // while mIsplay stays true.
        Frames(animation, 10);

        Assert.False(renderer.Enabled);
        Assert.True(animation.mIsplay);
        Assert.Single(_run.Logs.Shell, l => l.StartsWith("[Error][Normal]:\tnosuchatlas . walk1", StringComparison.Ordinal));
    }

    /// <summary>An atlas of 2 × 2 sprites in a row, named as given.</summary>
    private static byte[] AtlasBundle(string name, params string[] sprites)
    {
        // Each sprite takes 2 columns: eight names make a 16 × 2 texture, and the fifth, run1,
        // starts at x = 8. The meta below must use the same 2 × i offsets.
        var texture = new Texture2D(2 * sprites.Length, 2, name);
        var meta = new StringBuilder("{\"sprites\":[");
        for (int i = 0; i < sprites.Length; i++)
            meta.Append(i == 0 ? "" : ",").Append($"{{\"name\":\"{sprites[i]}\",\"x\":{2 * i},\"y\":0,\"w\":2,\"h\":2}}");
        meta.Append("],\"pixelsPerUnit\":100}");
        return new BundleWriter(name + ".assetbundle")
            .Add(name, AssetKind.SpriteAtlas, name + ".png", texture.EncodeToPng(), name + ".atlas.json", TestBundles.Utf8(meta.ToString()))
            .ToArray();
    }
}
