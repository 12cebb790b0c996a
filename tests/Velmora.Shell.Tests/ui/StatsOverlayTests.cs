/*
 * Checks the statistics overlay: its F3 toggle, the figures it shows, its text layout and
 * dragging. Each test creates the overlay and steps once, which leaves it hidden, then uses Tap to
 * show it. One test writes directly into the shared bundle map, so Dispose resets the asset state
 * before it ends the run.
 */
using Velmora.Engine;
using Velmora.Shell.Tests.Infrastructure;

namespace Velmora.Shell.Tests.UI;

public sealed class StatsOverlayTests : IDisposable
{
    private readonly WidgetRun _run = new();

    public void Dispose()
    {
        ShellState.ResetAssets();
        _run.Dispose();
    }

    [Fact]
    public void The_overlay_hides_when_it_starts_and_F3_shows_and_hides_it()
    {
        var overlay = StatsOverlay.Create();
        // The overlay hides itself during this first frame, so pressing F3 any earlier would not
        // start from the hidden state.
        _run.Step();
        Assert.False(overlay.SceneObject.ActiveSelf);

        Tap(KeyCode.F3);
        Assert.True(overlay.SceneObject.ActiveSelf);
        Tap(KeyCode.F3);
        Assert.False(overlay.SceneObject.ActiveSelf);
        // A second Create returns the existing overlay, even while it is hidden.
        Assert.Same(overlay, StatsOverlay.Create());
    }

    [Fact]
    public void Shown_it_counts_frames_memory_and_the_cached_bundles()
    {
        var overlay = StatsOverlay.Create();
        _run.Step();
        var bundle = AssetBundle.LoadFromMemory(TestBundles.Text("mainatlas.assetbundle", ("MainAtlas", "-")))!;
        // Put straight into the map, with no real load, so the bundle count and the reference
        // count are known.
        AssetBundleManager.abInfoMap["mainatlas.assetbundle"] = new AssetBundleInfo(bundle) { RefCount = 3 };

        Tap(KeyCode.F3);
        _run.Step();

        // frames of 1/16 s
        Assert.Equal("16.000", overlay.fpsText!.Value);
        // 1/16 s is 62.5 ms, which is also 16 frames per second. Memory use varies from run to
        // run, so only its format is checked.
        Assert.Equal("Frame 62.5 ms", overlay.frameTimeText!.Value);
        Assert.Matches(@"^GC Memory \d+\.\d{3} mb$", overlay.memoryText!.Value);
        Assert.Equal("Bundles 1\nmainatlas.assetbundle  refs 3", overlay.bundlesText!.Value);
    }

    [Fact]
    public void Every_line_of_the_shown_overlay_lays_out_its_glyphs()
    {
        var overlay = StatsOverlay.Create();
        _run.Step();
        Tap(KeyCode.F3);
        _run.Step();
        _run.Step();

        // A line can hold the right string and still draw nothing, for example when its box is too
        // small, so the generated vertices are checked too.
        foreach (var line in new[] { overlay.fpsText!, overlay.frameTimeText!, overlay.memoryText!, overlay.bundlesText! })
            Assert.True(line.CachedTextGenerator.VertexCount > 0, $"the line {line.SceneObject.Name} (\"{line.Value}\") draws nothing");
    }

    [Fact]
    public void Dragging_moves_the_overlay_with_the_pointer()
    {
        var overlay = StatsOverlay.Create();
        _run.Step();
        Tap(KeyCode.F3);
        _run.Step();
        // Taken after the overlay is shown and stepped, as the expected position is relative to
        // it.
        var start = overlay.Transform.Position;

        // the panel's top-left corner is 8 pixels in from the screen's
        _run.Press(50, 250);
        // The two moves add up to (110 - 50, 200 - 250) = (60, -50). The overlay must follow the
        // whole distance from the press, with nothing lost at the start of the drag.
        _run.MoveTo(80, 230);
        _run.MoveTo(110, 200);
        _run.Release(110, 200);

        Assert.Equal(start + new System.Numerics.Vector3(60, -50, 0), overlay.Transform.Position);
    }

    /// <summary>
    /// The press is reported before the step so that one frame sees the key go down. The release is
    /// reported afterwards and needs no step here; without it a second Tap would not count as a new
    /// press.
    /// </summary>
    private void Tap(KeyCode key)
    {
        _run.Player.Input.ReportKey(key, true);
        _run.Step();
        _run.Player.Input.ReportKey(key, false);
    }
}
