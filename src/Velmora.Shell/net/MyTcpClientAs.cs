namespace Common;

/// <summary>The host-kept socket of the main connection (tag "TcpManager").</summary>
public sealed class MyTcpClientAs : MyTcpClientAsBase
{
    protected override string Tag => TcpManager.HostSocketTag;
}
