using Velmora.Engine;

/// <summary>
/// A socket client's frame bodies split from its stream and not yet delivered (its <c>receMessages</c>),
/// guarded by their own lock. That lock is held while they are split and while they are delivered, so a
/// receiver that takes its own list's lock takes it after this one.
/// </summary>
internal sealed class ReceivedMessages
{
    private readonly List<byte[]> _messages = [];
    private readonly Action<byte[]> _add;

    public ReceivedMessages() => _add = _messages.Add;

    /// <summary>
    /// Splits <paramref name="chunk"/>, after the incomplete frame in <paramref name="remainder"/>, into this list.
    /// False after a framing error, which is logged; the frames cut before it are in the list.
    /// </summary>
    public bool Split(ByteBuffer remainder, ReadOnlyMemory<byte> chunk)
    {
        lock (_messages)
        {
            try
            {
                FrameSplitter.Split(remainder, chunk, _add);
                return true;
            }
            catch (Exception e)
            {
                FrameSplitter.LogParseError(e);
                return false;
            }
        }
    }

    /// <summary>Hands every non-empty body to <paramref name="onReceive"/> in order, then empties the list.</summary>
    public void Deliver(Action<byte[]>? onReceive)
    {
        lock (_messages)
        {
            foreach (var body in _messages)
            {
                if (body.Length == 0 || onReceive is null)
                    continue;
                try
                {
                    onReceive(body);
                }
                catch (Exception e)
                {
                    // one failing receiver must not cost the messages behind it
                    EngineLog.Log("a receiver of the socket client failed: " + e.Message);
                }
            }
            _messages.Clear();
        }
    }
}
