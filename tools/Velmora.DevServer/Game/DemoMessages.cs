namespace Velmora.DevServer.Game;

/// <summary>The names of the protocol table's rows the game server handles and sends; ids and layouts live in the table only.</summary>
public static class DemoMessages
{
    public const string LoginRequest = "LoginRequest";
    public const string LoginAnswer = "LoginAnswer";
    public const string MapUnitsRequest = "MapUnitsRequest";
    public const string MapUnits = "MapUnits";
    public const string MarchRequest = "MarchRequest";
    public const string March = "March";
    public const string BattleReport = "BattleReport";
    public const string MailListRequest = "MailListRequest";
    public const string MailList = "MailList";
    public const string NewMail = "NewMail";
    public const string WorldNews = "WorldNews";
    public const string ResourceTick = "ResourceTick";
    public const string Error = "Error";
}
