using System.Text.RegularExpressions;
using Res;
using Velmora.Engine;

namespace Velmora.Shell.Tests.Infrastructure;

/// <summary>
/// A finished start-up pointed at an update host and a content server, ready for the scripts' call to
/// start the update. The screen's dialogs accept themselves unless told otherwise. Settings come back on dispose.
/// </summary>
internal sealed partial class UpdateRun : IDisposable
{
    private readonly DeploymentSettings _settings = DeploymentSettings.Current;
    private readonly NetSettings _net = NetSettings.Current;

    /// <param name="updateHost">The update host's base URL; the server's own when not given.</param>
    /// <param name="httpTimeoutSeconds">The time-out of the host query and the list read.</param>
    /// <param name="beforeStart">Runs before the start scene loads: an earlier start's files go into the data folder.</param>
    /// <param name="keepData">Starts on the data folder the run before left.</param>
    /// <param name="net">The network limits, when not the defaults with <paramref name="httpTimeoutSeconds"/>.</param>
    public UpdateRun(UpdateSetServer? server, string? updateHost = null, bool accept = true, TestPackage? package = null, int httpTimeoutSeconds = 30,
        Action? beforeStart = null, string? crashEndpoint = null, bool keepData = false, NetSettings? net = null)
    {
        var unreachable = TestHttpServer.UnreachableUrl();
        DeploymentSettings.Current = _settings with
        {
            UpdateHost = updateHost ?? server?.UpdateHostUrl ?? unreachable,
            ContentServer = server?.ContentServerUrl ?? unreachable,
        };
        NetSettings.Current = net ?? new NetSettings { HttpTimeoutSeconds = httpTimeoutSeconds };
        Run = new ShellRun(loadStartScene: false, crashEndpoint: crashEndpoint, package: package ?? Package(), keepData: keepData);
        beforeStart?.Invoke();
        Run.StartUp();
        UpdateSettings.Current = new UpdateSettings { AcceptDialogs = accept, AcceptDelaySeconds = 0 };
    }

    public ShellRun Run { get; }

    public static UpdateManager Update => UpdateManager.Instance ?? throw new InvalidOperationException("no UpdateManager is registered");

    public static AssetLoad Screen => Update.GetUpdateTips().assetLoad ?? throw new InvalidOperationException("the update screen was not built");

    /// <summary>True once the update called its completion action.</summary>
    public bool Completed { get; private set; }

    /// <summary>Every state the flow changed to, in order, from its diagnostic lines.</summary>
    public IReadOnlyList<string> States => Run.Logs.Shell.Select(l => StateLine().Match(l)).Where(m => m.Success).Select(m => m.Groups[1].Value).ToArray();

    /// <summary>The test package: the default files; the update set changes some of them.</summary>
    public static TestPackage Package() => TestPackage.Default();

    /// <summary>The new content: every file of the package, with <paramref name="changes"/> replacing or adding files.</summary>
    public static Dictionary<string, byte[]> ServerFiles(params (string Name, string Text)[] changes)
    {
        var files = Package().Files.Where(f => f.Key != ResDefine.FilesDataName).ToDictionary(f => f.Key, f => f.Value, StringComparer.Ordinal);
        foreach (var (name, text) in changes)
            files[name] = TestBundles.Text(name, (name, text));
        return files;
    }

    public static string DataFile(string name) => ResDefine.DataPath + name;

    public void Start() => Update.StartUpdate(() => Completed = true);

    /// <summary>Runs frames until the flow is in <paramref name="state"/>.</summary>
    public void WaitFor(UpdateStateEnum state, double timeoutSeconds = 20) =>
        Run.StepUntil(() => Update.GetUpdateStateEnum == state, "the update state " + state, timeoutSeconds);

    /// <summary>Runs frames until the update has completed.</summary>
    public void WaitForCompletion(double timeoutSeconds = 20) => Run.StepUntil(() => Completed, "the update to complete", timeoutSeconds);

    /// <summary>Whether every file the server lists is in the data folder with the server's digest.</summary>
    public static bool DataFolderMatches(IReadOnlyDictionary<string, byte[]> files) =>
        files.All(f => File.Exists(DataFile(f.Key)) && MD5Helper.GetMD5Hash(DataFile(f.Key)) == MD5Helper.GetMD5Hash(f.Value));

    // the settings come back first: the run's reset puts the addresses back from them
    public void Dispose()
    {
        DeploymentSettings.Current = _settings;
        NetSettings.Current = _net;
        Run.Dispose();
    }

    [GeneratedRegex("^\\[Info\\]\\[Normal\\]:\\t更新管理器状态变化为:(\\w+)！！---->>>$")]
    private static partial Regex StateLine();
}
