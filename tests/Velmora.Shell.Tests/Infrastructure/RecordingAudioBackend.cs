/*
 * Passes screen sizes, event polling, presenting, frame capture and disposal through to a headless
 * backend it owns. Audio alone is answered by the recording device, so a test can run a player on
 * this backend and then read Device.
 */
using Velmora.Engine;

namespace Velmora.Shell.Tests.Infrastructure;

/// <summary>The headless backend with a sound device that records every clip it starts and stops.</summary>
internal sealed class RecordingAudioBackend : IPlatformBackend
{
    private readonly HeadlessBackend _inner = new();

    public RecordingAudioDevice Device { get; } = new();

    public int ScreenWidth => _inner.ScreenWidth;

    public int ScreenHeight => _inner.ScreenHeight;

    public int GraphicsMemoryMB => _inner.GraphicsMemoryMB;

    public IAudioDevice Audio => Device;

    public void PollEvents(InputState input, IPlatformEvents events) => _inner.PollEvents(input, events);

    public void Present(DrawList drawList) => _inner.Present(drawList);

    public Texture2D CaptureFrame() => _inner.CaptureFrame();

    public void Dispose() => _inner.Dispose();
}
