namespace Velmora.DevServer.Game;

/// <summary>
/// The game server's fault switch, for tests and for trying a client against a hostile server: set at
/// start (<see cref="GameServerOptions.Fault"/>, "game --fault") and changeable while it runs; every
/// logged-in session follows it within a tenth of a second. Safe from any thread.
/// </summary>
public sealed class GameFaults(GameFaultKind initial)
{
    private int _current = (int)initial;

    public GameFaultKind Current
    {
        get => (GameFaultKind)Volatile.Read(ref _current);
        set => Volatile.Write(ref _current, (int)value);
    }
}
