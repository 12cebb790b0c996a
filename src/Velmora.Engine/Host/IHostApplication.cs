namespace Velmora.Engine;

/// <summary>
/// The host application behind the <see cref="HostBridge"/>: what a phone's activity is to the game.
/// It answers through <see cref="HostBridge.SendMessage"/>, from any thread.
/// </summary>
public interface IHostApplication
{
    /// <summary>
    /// Runs the activity method <paramref name="methodName"/> on the main thread. Each argument is a
    /// text (or null), an int or a byte array. A failure may throw; it reaches the caller.
    /// </summary>
    void Call(string methodName, IReadOnlyList<object?> arguments);
}
