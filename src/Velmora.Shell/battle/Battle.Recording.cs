/// <summary>The moment a battle starts, for whoever records battles (<see cref="BattleRecorder"/>).</summary>
public sealed partial class Battle
{
    /// <summary>Told of every battle as <see cref="StartSimulate"/> begins, before the battle changes anything.</summary>
    internal static Action<Battle>? Starting;
}
