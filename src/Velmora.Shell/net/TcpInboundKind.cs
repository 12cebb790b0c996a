/// <summary>
/// Tells whoever takes a TcpInbound off the queue which transport event it carries.
/// </summary>
internal enum TcpInboundKind
{
    Message,
    Connected,
    Disconnected,
    Sent,
}
