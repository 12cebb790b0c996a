using Velmora.Engine;

namespace Velmora.Shell.Tests.Infrastructure;

/// <summary>
/// The calls a script table received, recorded by Lua functions that forward to <see cref="Record"/>: the
/// operation, its argument as text (a buffer's unread bytes in hex), the frame and whether it came on the main thread.
/// </summary>
public sealed class ScriptCalls
{
    private readonly Lock _gate = new();
    private readonly List<ScriptCall> _calls = [];

    public IReadOnlyList<ScriptCall> All
    {
        get
        {
            lock (_gate)
                return _calls.ToArray();
        }
    }

    /// <summary>Every call but the per-frame Update.</summary>
    public IReadOnlyList<ScriptCall> Events => All.Where(c => c.Name != "Update").ToArray();

    public IEnumerable<string> Of(string name) => All.Where(c => c.Name == name).Select(c => c.Argument);

    public void Record(string name, object? argument)
    {
        var player = Player.Current;
        var call = new ScriptCall(name, Describe(argument), Time.FrameCount, player?.IsMainThread ?? false);
        lock (_gate)
            _calls.Add(call);
    }

    public void Clear()
    {
        lock (_gate)
            _calls.Clear();
    }

    private static string Describe(object? argument) => argument switch
    {
        null => "",
        ByteBuffer buffer => Convert.ToHexString(buffer.GetOriginalBytes(), buffer.ReadIndex, buffer.ReadableBytes()),
        byte[] bytes => Convert.ToHexString(bytes),
        _ => argument.ToString() ?? "",
    };
}
