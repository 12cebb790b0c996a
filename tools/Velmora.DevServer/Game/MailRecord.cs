namespace Velmora.DevServer.Game;

/// <summary>One mail in a player's box.</summary>
internal sealed record MailRecord(int MailId, MailKind Kind, long Time, string Title, string Body, int MarchId);
