using Velmora.Engine;

namespace Common;

/// <summary>The host-kept socket of the cross-server connection (tag "TcpManagerOther"); the scripts may create its buffers themselves.</summary>
public sealed class MyTcpClientAs_Other : MyTcpClientAsBase
{
    protected override string Tag => TcpManager_Other.HostSocketTag;

    public new void InitTcpClient() => base.InitTcpClient();

    private protected override void OnEmptyChunk() => EngineLog.Log("接受到null 或者 0长度数据");
}
