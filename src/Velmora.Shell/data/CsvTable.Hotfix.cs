
// Script override slots: a filled slot runs instead of the operation's body (the constructor's after it).
public sealed partial class CsvTable
{
    public static LuaFunction? _c__Hotfix0_ctor;
    public static LuaFunction? __Hotfix0_GetTable;
    public static LuaFunction? __Hotfix0_OpenCSV;
    public static LuaFunction? __Hotfix0_GetAssetLoadCsv;
    public static LuaFunction? __Hotfix1_GetAssetLoadCsv;
    public static LuaFunction? __Hotfix0_GetCsvData;
    public static LuaFunction? __Hotfix0_GetHeadRow;
    public static LuaFunction? __Hotfix0_FindWithID;
    public static LuaFunction? __Hotfix0_GetValue;
    public static LuaFunction? __Hotfix0_LoadCSVBundle;
    public static LuaFunction? __Hotfix0_CsvLoader;
}
