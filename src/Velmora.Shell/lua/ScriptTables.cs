/// <summary>The names of the global tables the shell fetches from the scripts.</summary>
public static class ScriptTables
{
    public const string SLGSDKMgr = "SLGSDKMgr";
    public const string SceneChangeMgr = "SceneChangeMgr";
    public const string UIExtendManager = "UIExtendManager";
    public const string HttpMgr = "HttpMgr";
    public const string SQLiteMgr = "SQLiteMgr";
    public const string TcpMgr = "TcpMgr";
    public const string TcpMgr_Other = "TcpMgr_Other";
}
