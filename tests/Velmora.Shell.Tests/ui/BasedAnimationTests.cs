/*
 * Checks when tween tracks write their target and what they write, in frames of 1/16 s. Slide adds
 * a position track in group 7, Play(7) starts it, and RunFrames resets x before each step so that
 * it can report the frames in which the tween wrote. Scale, rotation, colour and plain-transform
 * tracks are instead read once, half way through.
 */
using System.Numerics;
using Velmora.Engine;

namespace Velmora.Shell.Tests.UI;

public sealed class BasedAnimationTests : IDisposable
{
    // nothing writes this x but the tween, so a frame that leaves it is a frame without a write
    private const float Untouched = -1f;
    private readonly WidgetRun _run = new();
    private readonly Image _image;
    private readonly BasedAnimation _animation;

    public BasedAnimationTests()
    {
        _image = _run.Add<Image>("Tweened", 0, 0, 10, 10);
        _animation = _image.SceneObject.AddComponent<BasedAnimation>();
    }

    public void Dispose() => _run.Dispose();

    [Fact]
    public void A_once_track_waits_its_delay_tweens_for_its_duration_writes_its_end_and_stops()
    {
        var track = Slide(BasedAnimation.Style.Once, delay: 0.5f, duration: 1f);
        _animation.Play(7);

        var written = RunFrames(30);

        // frames of 1/16 s: the track's clock passes the delay before frame 10 and the duration before frame 25
        Assert.Equal(Enumerable.Range(10, 16), written.Keys);
        // The clock is 0 in frame 1, so frame n stands at (n − 1)/16 s. Less the 0.5 s delay, that
        // makes x = (n − 9) × 6.25: frame 9 is exactly at the delay and writes nothing, frame 17
        // gives 50.
        Assert.Equal(6.25f, written[10]);
        Assert.Equal(50f, written[17]);
        Assert.Equal(93.75f, written[24]);
        Assert.Equal(100f, written[25]);
        // Reaching the end clears the Play flag; that is what stops the writes after frame 25.
        Assert.False(track.opportunity.HasFlag(BasedAnimation.Timing.Play));
    }

    [Fact]
    public void A_loop_track_waits_its_delay_again_before_every_cycle()
    {
        Slide(BasedAnimation.Style.Loop, delay: 0.25f, duration: 0.5f);
        _animation.Play(7);

        var written = RunFrames(30);

        // A cycle is 12 frames, 4 waiting and 8 writing. The first write falls in frame 6 and the
        // end in frame 13, then frames 14 to 17 wait, so the next cycles begin to write in frames
        // 18 and 30.
        Assert.Equal([.. Enumerable.Range(6, 8), .. Enumerable.Range(18, 8), 30], written.Keys);
        Assert.Equal(100f, written[13]);
        Assert.Equal(12.5f, written[18]);
    }

    [Fact]
    public void A_pingpong_track_comes_back_after_reaching_its_end()
    {
        var track = Slide(BasedAnimation.Style.Pingpong, delay: 0.25f, duration: 0.5f);
        _animation.Play(7);

        var written = RunFrames(26);

        Assert.Equal(100f, written[13]);
        // The way back waits its delay too, then starts one step below the end: 100 − 12.5.
        Assert.Equal(87.5f, written[18]);
        Assert.Equal(0f, written[25]);
        // Checked after two full legs, when the track is facing forward again and start must hold
        // the value it was set up with.
        Assert.Equal(new Vector3(0, 0, 0), track.start);
    }

    [Fact]
    public void The_curve_shapes_the_tween()
    {
        var track = Slide(BasedAnimation.Style.Once, delay: 0, duration: 1f);
        // ease in and out: flat at both ends
        track.curve = new AnimationCurve(new Keyframe(0, 0, 0, 0), new Keyframe(1, 1, 0, 0));
        _animation.Play(7);

        var written = RunFrames(6);

        // the fifth frame is a quarter of the way: 3t² − 2t³
        Assert.Equal(15.625f, written[5], 3);
    }

    [Fact]
    public void Play_starts_only_its_group_and_enabling_starts_the_tracks_marked_for_it()
    {
        var mine = Slide(BasedAnimation.Style.Once, delay: 0, duration: 1f);
        var other = new BasedAnimation.ScaleData { id = 8, duration = 1f, start = Vector3.One, end = new Vector3(2) };
        var onEnable = new BasedAnimation.RotationData { id = 9, opportunity = BasedAnimation.Timing.Enabled, duration = 1f, end = new Vector3(0, 0, 90) };
        _animation.Add(other);
        _animation.Add(onEnable);

        _animation.Play(7);
        Assert.True(mine.opportunity.HasFlag(BasedAnimation.Timing.Play));
        // An exact comparison, so that a track of another group must have gained no flag at all.
        Assert.Equal(BasedAnimation.Timing.UnActive, other.opportunity);
        Assert.Equal(BasedAnimation.Timing.Enabled, onEnable.opportunity);

        // The tracks were added while the component was already enabled, so it is switched off and
        // on to make enabling happen with them present.
        _animation.Enabled = false;
        _animation.Enabled = true;
        Assert.True(onEnable.opportunity.HasFlag(BasedAnimation.Timing.Play));
    }

    /// <summary>
    /// Each value is the midpoint of start and end, as in scale (1 + 3)/2 = 2; a start left out
    /// counts as zero. Every read builds new tracks, which matters because the test writes to their
    /// id and target.
    /// </summary>
    public static TheoryData<string, BasedAnimation.Track, object> Kinds => new()
    {
        { "scale", new BasedAnimation.ScaleData { duration = 1f, start = Vector3.One, end = new Vector3(3, 3, 1) }, new Vector3(2, 2, 1) },
        { "rotation", new BasedAnimation.RotationData { duration = 1f, end = new Vector3(0, 0, 90) }, 45f },
        { "colour", new BasedAnimation.ColorData { duration = 1f, start = new Color(1, 0, 0), end = new Color(0, 0, 1) }, new Color(0.5f, 0, 0.5f) },
        { "position of a plain transform", new BasedAnimation.PositionData { duration = 1f, end = new Vector3(10, 20, 30) }, new Vector3(5, 10, 15) },
    };

    [Theory]
    [MemberData(nameof(Kinds))]
    public void Each_kind_of_track_writes_its_value(string kind, BasedAnimation.Track track, object halfway)
    {
        var plain = new SceneObject("Plain");
        // Only the position track gets a target of its own; the others act on the image that
        // carries the animation.
        if (track is BasedAnimation.PositionData position)
            position.target = plain.Transform;
        track.id = 3;
        _animation.Add(track);
        _animation.Play(3);

        // the first frame starts the clock; eight more of 1/16 s make half a second
        _run.Step(9);

        object value = track switch
        {
            BasedAnimation.ScaleData => _image.Transform.LocalScale,
            BasedAnimation.RotationData => MathF.Round(_image.Transform.LocalEulerAngles.Z, 3),
            BasedAnimation.ColorData => _image.Color,
            _ => plain.Transform.LocalPosition,
        };
        // Equals on the boxed values needs the same type and an exact match, which is why the
        // angle is rounded to three decimals first.
        Assert.True(halfway.Equals(value), $"{kind}: {value}");
    }

    [Fact]
    public void A_track_on_an_inactive_target_waits()
    {
        Slide(BasedAnimation.Style.Once, delay: 0, duration: 1f);
        var target = _run.Add<Image>("Elsewhere", 0, 0, 10, 10);
        // The track is redirected before Play, so the image itself stays active and only the
        // target is inactive.
        _animation.pds[0].target = target.RectTransform;
        target.SceneObject.SetActive(false);
        _animation.Play(7);

        // An active target would be finished by frame 17, so 20 frames are enough to show that
        // nothing moved.
        _run.Step(20);

        Assert.Equal(0f, target.RectTransform.AnchoredPosition.X);
        // The clock itself has not started, so the track is waiting rather than running unseen.
        Assert.Equal(0f, _animation.pds[0].time);
    }

    /// <summary>A position track on the image's layout rectangle: x from 0 to 100.</summary>
    private BasedAnimation.PositionData Slide(BasedAnimation.Style style, float delay, float duration)
    {
        var track = new BasedAnimation.PositionData { id = 7, style = style, delay = delay, duration = duration, end = new Vector3(100, 0, 0) };
        _animation.Add(track);
        return track;
    }

    /// <summary>Runs frames; returns the x written in each frame that wrote one (1-based frame numbers).</summary>
    private SortedDictionary<int, float> RunFrames(int count)
    {
        var written = new SortedDictionary<int, float>();
        for (int frame = 1; frame <= count; frame++)
        {
            _image.RectTransform.AnchoredPosition = new Vector2(Untouched, 0);
            _run.Step();
            float x = _image.RectTransform.AnchoredPosition.X;
            // Exact comparison works because −1 is stored unchanged and these tweens stay between
            // 0 and 100.
            if (x != Untouched)
                written[frame] = x;
        }
        return written;
    }
}
