
// Script override slots: a filled slot runs instead of the operation's body (the constructor's after it).
public sealed partial class SQLiteManager
{
    public static LuaFunction? _c__Hotfix0_ctor;
    public static LuaFunction? __Hotfix0_Init;
    public static LuaFunction? __Hotfix0_SetServerID;
    public static LuaFunction? __Hotfix0_SQPath;
    /// <summary>
    /// A true result from TryInvoke returns before anything is queued, so a script taking over a
    /// write is left to answer the responseCall it receives as its last argument.
    /// </summary>
    public static LuaFunction? __Hotfix0_InsertData;
    /// <summary>
    /// The replaced body stores each record through StoreTyped, so filling the InsertData slot does
    /// not change batches.
    /// </summary>
    public static LuaFunction? __Hotfix0_InsertDatas;
    public static LuaFunction? __Hotfix0_InsertOrReplaceData;
    public static LuaFunction? __Hotfix0_UpdateData;
    public static LuaFunction? __Hotfix0_UpdateDatas;
    /// <summary>
    /// A null result from this slot reaches the caller as an empty string.
    /// </summary>
    public static LuaFunction? __Hotfix0_FindData;
    public static LuaFunction? __Hotfix0_FindAllData;
    public static LuaFunction? __Hotfix0_DeleteDBData;
    public static LuaFunction? __Hotfix0_DeleteAll;
    public static LuaFunction? __Hotfix0_InsertMailData;
    public static LuaFunction? __Hotfix0_InsertOrReplaceEmailData;
    public static LuaFunction? __Hotfix0_UpdataMailData;
    public static LuaFunction? __Hotfix0_FindEmailData;
    /// <summary>
    /// The body replaced here deletes mails of other servers, not typed records.
    /// </summary>
    public static LuaFunction? __Hotfix0_DeleteTypeData;
    /// <summary>
    /// Unlike in the find operations, a null result here is returned as null.
    /// </summary>
    public static LuaFunction? __Hotfix0_getBytes;
    public static LuaFunction? __Hotfix0_getStrs;
    public static LuaFunction? __Hotfix0_getStrBase64;
    public static LuaFunction? __Hotfix0_getBase64Str;
    public static LuaFunction? __Hotfix0_getByteBase64;
    public static LuaFunction? __Hotfix0_getBase64Byte;
}
