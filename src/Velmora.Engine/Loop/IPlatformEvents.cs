namespace Velmora.Engine;

/// <summary>Window-system events a backend reports to the player.</summary>
public interface IPlatformEvents
{
    void QuitRequested();

    void FocusChanged(bool focused);

    void PauseChanged(bool paused);
}
