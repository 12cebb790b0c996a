/// <summary>What a transport reported, queued for the main thread in the order it happened.</summary>
internal readonly record struct TcpInbound(TcpInboundKind Kind, byte[]? Bytes)
{
    public static TcpInbound Message(byte[] body) => new(TcpInboundKind.Message, body);
}
