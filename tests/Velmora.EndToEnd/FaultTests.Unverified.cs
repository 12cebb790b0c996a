using System.Numerics;
using Res;
using Velmora.DevServer;
using Velmora.DevServer.Faults;
using Velmora.EndToEnd.Infrastructure;
using Velmora.Engine;
using Velmora.Hosting;
using Velmora.Pack.Signing;
using Velmora.Settings;

namespace Velmora.EndToEnd;

// the update screen's dialog for content that could not be verified, on the demo's own screen template
public sealed partial class FaultTests
{
    /// <summary>
    /// With complete content on the device the dialog offers to play on, in a row of its own; on a first
    /// start it offers only the retry, in the compact window; its text says which.
    /// </summary>
    [Fact]
    public async Task The_play_on_button_takes_a_row_of_its_own_and_a_first_start_with_nothing_to_play_on_has_the_compact_window()
    {
        using var scratch = new TempFolder();
        var pack = UpdateContent.Pack(scratch.Path, bundles: 2, bytes: 4096);
        var serverVersion = UpdateContent.ServerList(pack).AppVersion.ToString();
        InstalledPackage.Install(pack);
        using var stranger = SigningKey.Create();
        stranger.WritePair(scratch.File("stranger"));
        using var log = new EngineLogRecorder();
        try
        {
            await using var services = await DevServices.StartAsync(new DevServicesOptions { RunCrashEndpoint = false, RunGameServer = false, ContentFolder = pack.OutDir });
            var (updateHost, content) = (services.UpdateHostUrl!.ToString(), services.ContentServerUrl!.ToString());

            // content brought up to date, then a server whose list is forged
            var data = scratch.File("data");
            using (var before = GameHost.Start(Settings(data, updateHost, content, accept: true), new HeadlessBackend(), new ManualClock()))
                Frames.StepUntil(before, () => log.IndexOf($"ContentUpdate: content {serverVersion} is current") >= 0, log, "the first run's update");
            services.Faults.Set(new Fault { Kind = FaultKind.ForgedList, Path = $"/Android/{serverVersion}/Files.txt" });
            Layout withRow;
            using (var host = GameHost.Start(Settings(data, updateHost, content, accept: false), new HeadlessBackend(), new ManualClock()))
            {
                var offered = WaitForTheDialog(host, log);
                Assert.Equal(offered.GetInfoString(AssetLoad.UnverifiedTextId), offered.infoContent!.Value);
                Assert.True(offered.btnTipPlayOn!.SceneObject.ActiveInHierarchy);
                withRow = Layout.Of(offered);
            }

            // a first start that trusts another key refuses the package itself: nothing on the device to play on with
            // (the bundle folder is the process's first one, maybe an earlier test's: it is emptied for the first start)
            Directory.Delete(ResDefine.DataPath, recursive: true);
            services.Faults.ClearAll();
            Layout compact;
            var strangersKey = Path.Combine(scratch.File("stranger"), SigningKey.PublicFileName);
            using (var first = GameHost.Start(Settings(scratch.File("first"), updateHost, content, accept: false, trustedKey: strangersKey), new HeadlessBackend(), new ManualClock()))
            {
                var screen = WaitForTheDialog(first, log);
                Assert.Equal(screen.GetInfoString(AssetLoad.UnverifiedRetryTextId), screen.infoContent!.Value);
                Assert.False(screen.btnTipPlayOn!.SceneObject.ActiveSelf);
                compact = Layout.Of(screen);
            }

            // the row: the window grows by it, the text keeps its size, and nothing overlaps or leaves the window
            Assert.Equal(compact.Window.Width, withRow.Window.Width, 0.01f);
            Assert.True(withRow.Window.Height > compact.Window.Height + withRow.PlayOn.Height, $"{withRow.Window.Height} against {compact.Window.Height}");
            Assert.Equal(compact.Text.Height, withRow.Text.Height, 0.01f);
            Assert.All(new[] { withRow.Text, withRow.PlayOn, withRow.Ok, withRow.Cancel }, r => Assert.True(withRow.Window.Contains(r), $"{r} outside {withRow.Window}"));
            Assert.All(new[] { compact.Text, compact.Ok, compact.Cancel }, r => Assert.True(compact.Window.Contains(r), $"{r} outside {compact.Window}"));
            Assert.False(withRow.PlayOn.Overlaps(withRow.Text));
            Assert.False(withRow.PlayOn.Overlaps(withRow.Ok));
            Assert.False(withRow.PlayOn.Overlaps(withRow.Cancel));
            Assert.False(compact.Text.Overlaps(compact.Ok));
        }
        finally
        {
            InstalledPackage.Remove();
        }
    }

    private static AssetLoad WaitForTheDialog(GameHost host, EngineLogRecorder log)
    {
        Frames.StepUntil(host, () => UpdateManager.Instance is { GetUpdateStateEnum: UpdateStateEnum.Failed, Refusal: not null }
            && UpdateManager.Instance.GetUpdateTips().assetLoad?.tips?.ActiveInHierarchy == true, log, "the unverified content's dialog");
        return UpdateManager.Instance!.GetUpdateTips().assetLoad!;
    }

    /// <summary>Where the dialog's window, text and buttons are on the screen.</summary>
    private sealed record Layout(Box Window, Box Text, Box PlayOn, Box Ok, Box Cancel)
    {
        public static Layout Of(AssetLoad screen) => new(
            Box.Of(screen.btnTipPlayOn!.Transform.Parent!), Box.Of(screen.infoContent!.Transform), Box.Of(screen.btnTipPlayOn.Transform),
            Box.Of(screen.btnTipSure!.Transform), Box.Of(screen.btnTipCancel!.Transform));
    }

    private readonly record struct Box(float MinX, float MinY, float MaxX, float MaxY)
    {
        public float Width => MaxX - MinX;

        public float Height => MaxY - MinY;

        public static Box Of(Transform transform)
        {
            Span<Vector3> corners = stackalloc Vector3[4];
            ((RectTransform)transform).GetWorldCorners(corners);
            float minX = float.MaxValue, minY = float.MaxValue, maxX = float.MinValue, maxY = float.MinValue;
            foreach (var c in corners)
            {
                (minX, maxX) = (Math.Min(minX, c.X), Math.Max(maxX, c.X));
                (minY, maxY) = (Math.Min(minY, c.Y), Math.Max(maxY, c.Y));
            }
            return new Box(minX, minY, maxX, maxY);
        }

        public bool Contains(Box other) => other.MinX >= MinX && other.MaxX <= MaxX && other.MinY >= MinY && other.MaxY <= MaxY;

        public bool Overlaps(Box other) => other.MinX < MaxX && MinX < other.MaxX && other.MinY < MaxY && MinY < other.MaxY;
    }
}
