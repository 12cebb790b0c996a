/// <summary>
/// What a transport reported, queued for the main thread in the order it happened. A message body to
/// be inflated is not ready until the inflater has set its <see cref="Payload"/> (or its problem).
/// </summary>
internal sealed class TcpInbound(TcpInboundKind kind, byte[]? bytes)
{
    public TcpInboundKind Kind { get; } = kind;

    /// <summary>As the transport reported it: the received body, or the sent bytes.</summary>
    public byte[]? Bytes { get; private set; } = bytes;

    /// <summary>What the scripts are handed: the body, inflated when it was compressed.</summary>
    public byte[]? Payload { get; private set; } = bytes;

    /// <summary>Why the message cannot be handed on (it does not inflate, or inflates too far); logged and dropped.</summary>
    public string? Error { get; private set; }

    /// <summary>The server compresses differently from this client: nothing it sends can be read.</summary>
    public string? Mismatch { get; private set; }

    /// <summary>Bytes this entry holds while queued.</summary>
    public int Size => Kind == TcpInboundKind.Message ? Payload?.Length ?? Bytes?.Length ?? 0 : 0;

    /// <summary>Set once the payload (or the problem) is known; read and written under the queue's lock.</summary>
    public bool Ready { get; set; } = true;

    /// <summary>Left in the queue when it was cleared: the inflater skips it.</summary>
    public bool Dropped { get; set; }

    /// <summary>The first message of its connection: the one that shows whether both sides compress alike.</summary>
    public bool First { get; set; }

    public static TcpInbound Message(byte[] body) => new(TcpInboundKind.Message, body);

    /// <summary>The inflater has opened it (<see cref="Inflated"/>).</summary>
    public bool Opened { get; private set; }

    /// <summary>The inflater's outcome; the raw body is let go.</summary>
    public void Inflated(byte[]? payload, string? error, string? mismatch)
    {
        Opened = true;
        Payload = payload;
        Error = error;
        Mismatch = mismatch;
        Bytes = null;
    }
}
