namespace Velmora.DevServer.Game;

/// <summary>"kind" of a Mail.</summary>
public enum MailKind : byte
{
    BattleReport = 1,
    System = 2,
}
