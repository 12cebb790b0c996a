using System.Numerics;

namespace Velmora.Engine.Tests.Infrastructure;

/// <summary>A headless player on a manual clock, with helpers to run frames and report the mouse.</summary>
internal sealed class TestPlayer : IDisposable
{
    public const double FrameSeconds = 1 / 30.0;

    public TestPlayer(int width = 320, int height = 240)
    {
        Backend = new HeadlessBackend(width, height);
        Player = new Player(Backend, new ManualClock());
    }

    public HeadlessBackend Backend { get; }

    public Player Player { get; }

    public DrawList DrawList => Player.DrawList;

    public void Frame(int count = 1)
    {
        for (int i = 0; i < count; i++)
            Player.Step(FrameSeconds);
    }

    public void MoveMouse(float x, float y)
    {
        Player.Input.ReportMousePosition(new Vector2(x, y));
        Frame();
    }

    public void Press(float x, float y, int button = 0)
    {
        Player.Input.ReportMousePosition(new Vector2(x, y));
        Player.Input.ReportMouseButton(button, true);
        Frame();
    }

    public void Release(float x, float y, int button = 0)
    {
        Player.Input.ReportMousePosition(new Vector2(x, y));
        Player.Input.ReportMouseButton(button, false);
        Frame();
    }

    public void Click(float x, float y)
    {
        Press(x, y);
        Release(x, y);
    }

    public void Dispose() => Player.Dispose();
}
