namespace Velmora.Engine.Raylib;

/// <summary>
/// Turns what the window system says once per poll (is it down now, was it pressed since the last poll)
/// into press and release reports, so a tap or a re-press shorter than one poll is not lost.
/// </summary>
internal sealed class HeldStateTracker(int count)
{
    // what has been reported for each index: true between a reported press and its release
    private readonly bool[] _held = new bool[count];

    public void Update<TSink>(int index, bool down, bool pressedSinceLastPoll, TSink sink, Action<TSink, int, bool> report)
    {
        bool wasHeld = _held[index];
        if (wasHeld && (pressedSinceLastPoll || !down))
            report(sink, index, false);
        if (pressedSinceLastPoll || (!wasHeld && down))
        {
            report(sink, index, true);
            if (!down)
                report(sink, index, false);
        }
        _held[index] = down;
    }
}
