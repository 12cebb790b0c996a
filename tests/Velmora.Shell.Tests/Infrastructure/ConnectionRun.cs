using Velmora.Host;
using Velmora.Testing;

namespace Velmora.Shell.Tests.Infrastructure;

/// <summary>
/// A shell run for the connection managers: both initialised on recording script tables, a test game
/// server to connect to and the desktop host for transport 2. The static switches the tests change
/// (transport, compression, limits) are put back on dispose.
/// </summary>
internal sealed class ConnectionRun : IDisposable
{
    private readonly bool _compress = Util.CompressMessage;
    private readonly NetSettings _settings = NetSettings.Current;
    private readonly DesktopHost _host;

    public ConnectionRun()
    {
        Run = ShellRun.ForTestClass();
        Server = new TcpTestServer();
        _host = DesktopHost.PlugInto(Run.Player.HostBridge);
        Main = RecordingTable.Define(ScriptTables.TcpMgr, RecordingTable.TcpMgrOperations);
        Other = RecordingTable.Define(ScriptTables.TcpMgr_Other, RecordingTable.TcpMgrOperations);
        TcpManager.Instance!.Init();
        TcpManager_Other.Instance!.Init();
    }

    public ShellRun Run { get; }

    public TcpTestServer Server { get; }

    /// <summary>What the main connection's scripts heard.</summary>
    public ScriptCalls Main { get; }

    /// <summary>What the cross-server connection's scripts heard.</summary>
    public ScriptCalls Other { get; }

    /// <summary>Connects the main manager over <paramref name="type"/> and runs frames until the scripts heard it.</summary>
    public TcpTestPeer Connect(byte type)
    {
        TcpManager.tcpType = type;
        TcpManager.Instance!.Connet("127.0.0.1", Server.Port);
        var peer = Server.Accept();
        Run.StepUntil(() => Main.Of("OnConnected").Any(), "OnConnected");
        return peer;
    }

    public void Dispose()
    {
        TcpManager.Instance?.Uninitialize();
        TcpManager_Other.Instance?.Uninitialize();
        _host.Dispose();
        Server.Dispose();
        Run.Dispose();
        TcpManager.tcpType = 0;
        Util.CompressMessage = _compress;
        NetSettings.Current = _settings;
    }
}
