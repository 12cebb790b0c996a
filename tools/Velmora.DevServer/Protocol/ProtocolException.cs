namespace Velmora.DevServer.Protocol;

/// <summary>A protocol table that cannot be read, or a message that does not fit it.</summary>
public sealed class ProtocolException : Exception
{
    public ProtocolException(string message)
        : base(message)
    {
    }

    public ProtocolException(string message, Exception inner)
        : base(message, inner)
    {
    }
}
