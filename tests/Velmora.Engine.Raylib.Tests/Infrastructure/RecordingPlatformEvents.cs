/*
 * Turns each window callback into one word in Events, in call order, so a test can check what a
 * backend reported.
 */
namespace Velmora.Engine.Raylib.Tests;

/// <summary>Keeps the window events a backend reports.</summary>
internal sealed class RecordingPlatformEvents : IPlatformEvents
{
    public List<string> Events { get; } = [];

    public void QuitRequested() => Events.Add("quit");

    public void FocusChanged(bool focused) => Events.Add(focused ? "focus" : "blur");

    public void PauseChanged(bool paused) => Events.Add(paused ? "pause" : "resume");
}
