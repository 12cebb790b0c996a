/// <summary>The update screen's texts in one language, in the order of their text ids 1 to 12; for the scripts, the shell never fills it.</summary>
public sealed class UpdateContentInfo
{
    public string languageType = string.Empty;
    public string initInfo = string.Empty;
    public string nonetInfo = string.Empty;
    public string tooldInfo = string.Empty;
    public string nowifiInfo = string.Empty;
    public string failedInfo = string.Empty;
    public string waitdownfailInfo = string.Empty;
    public string successInfo = string.Empty;
    public string processInfo = string.Empty;
    public string confirmBtn = string.Empty;
    public string cancelBtn = string.Empty;
    public string updateServerInfo = string.Empty;
    public string tip = string.Empty;
}
