/// <summary>
/// Switches of the update flow. The executable fills it from its settings before the start scene loads;
/// tests set their own.
/// </summary>
public sealed class UpdateSettings
{
    public static UpdateSettings Current { get; set; } = new();

    /// <summary>The update screen accepts each of its dialogs by itself (runs that nobody watches); otherwise the player decides.</summary>
    public bool AcceptDialogs { get; init; }

    /// <summary>Seconds a dialog stays up before it accepts itself, so a retry never spins and a watcher can read it.</summary>
    public float AcceptDelaySeconds { get; init; } = 1f;

    /// <summary>Failure dialogs accepted unattended (each a retry) before the game goes on with the content on this device, where that is offered.</summary>
    public int UnattendedRetries { get; init; } = 2;
}
