using System.Text.Json;

// Typed records: one per player, kind of record and server.
public sealed partial class SQLiteManager
{
    private const string FindTypedSql = "SELECT * FROM SLGTypeData WHERE playerPK = ? AND DataType = ? AND ServerID = ? ORDER BY PK";

    /// <summary>Stores one record given as JSON, replacing the player's record of the same kind on this server.</summary>
    public void InsertData(string _data)
    {
        if (Hotfix.TryInvoke(__Hotfix0_InsertData, this, _data))
            return;
        if (IsOpen())
            Try(() => StoreTyped(ParseTyped(_data)));
    }

    /// <summary>Stores each record of a JSON array in order; any other JSON is ignored.</summary>
    public void InsertDatas(string _datas)
    {
        if (Hotfix.TryInvoke(__Hotfix0_InsertDatas, this, _datas))
            return;
        if (!IsOpen())
            return;
        Try(() =>
        {
            foreach (var record in ParseTypedArray(_datas))
                StoreTyped(record);
        });
    }

    /// <summary>Writes the record as given, its PK and ServerID included, replacing the row of that PK.</summary>
    public void InsertOrReplaceData(string _data)
    {
        if (Hotfix.TryInvoke(__Hotfix0_InsertOrReplaceData, this, _data))
            return;
        if (IsOpen())
            Try(() => Writing().InsertOrReplace(ParseTyped(_data)));
    }

    /// <summary>
    /// Writes the record over the player's stored record of its kind, or stores it as new. With
    /// <paramref name="typeName"/> "SLGEmailData" the lookup is among the mails: a mail found there is no
    /// typed record, which fails with an error and changes nothing.
    /// </summary>
    public void UpdateData(string _data, string typeName)
    {
        if (Hotfix.TryInvoke(__Hotfix0_UpdateData, this, _data, typeName))
            return;
        if (IsOpen())
            Try(() => UpdateTyped(ParseTyped(_data), typeName));
    }

    /// <summary><see cref="UpdateData"/> for each record of a JSON array; any other JSON is ignored.</summary>
    public void UpdateDatas(string _datas, string typeName)
    {
        if (Hotfix.TryInvoke(__Hotfix0_UpdateDatas, this, _datas, typeName))
            return;
        if (!IsOpen())
            return;
        Try(() =>
        {
            foreach (var record in ParseTypedArray(_datas))
                UpdateTyped(record, typeName);
        });
    }

    /// <summary>
    /// Typed records: the first record of the player and kind <paramref name="_dataType"/> on this server as
    /// JSON, or "" (<paramref name="_dataPK"/> is not used). Mails ("SLGEmailData"): the PK of the player's
    /// mail <paramref name="_dataPK"/> as text, or ""; the callback then gets the mail's content, or "".
    /// </summary>
    public string FindData(string typeName, string _playerPK, long _dataPK, LuaFunction? responseCall, string _dataType)
    {
        if (Hotfix.TryInvoke(__Hotfix0_FindData, out string? overridden, this, typeName, _playerPK, _dataPK, responseCall, _dataType))
            return overridden ?? string.Empty;
        if (!IsOpen())
            return string.Empty;
        if (typeName == EmailTypeName)
            return FindMail(_playerPK, _dataPK, responseCall);
        string found = string.Empty;
        if (!Try(() => found = FindTyped(_playerPK, _dataType) is { } record ? ToScriptJson(record) : string.Empty))
            return string.Empty;
        Answer(responseCall, found);
        return found;
    }

    /// <summary>
    /// Typed records: all records of the player and kind on this server as a JSON array, or "" when there is
    /// none. Mails: the callback gets the contents of the player's mails on this server, or ""; returns "".
    /// </summary>
    public string FindAllData(string typeName, string _playerPK, LuaFunction? responseCall, string _dataType)
    {
        if (Hotfix.TryInvoke(__Hotfix0_FindAllData, out string? overridden, this, typeName, _playerPK, responseCall, _dataType))
            return overridden ?? string.Empty;
        if (!IsOpen())
            return string.Empty;
        if (typeName == EmailTypeName)
            return FindAllMails(_playerPK, responseCall);
        string found = string.Empty;
        if (!Try(() =>
        {
            var records = _connection!.Query<SLGTypeData>(FindTypedSql, _playerPK, _dataType, m_serverID);
            found = records.Count == 0 ? string.Empty : ScriptJsonText.Unescape(JsonSerializer.Serialize(records, SLGJsonContext.Scripts.ListSLGTypeData));
        }))
        {
            return string.Empty;
        }
        Answer(responseCall, found);
        return found;
    }

    /// <summary>Deletes the player's mail <paramref name="_dataPK"/>, or for typed records the player's record of kind "default".</summary>
    public void DeleteDBData(string _playerPK, long _dataPK, string typeName)
    {
        if (Hotfix.TryInvoke(__Hotfix0_DeleteDBData, this, _playerPK, _dataPK, typeName))
            return;
        if (!IsOpen())
            return;
        Try(() =>
        {
            if (typeName == EmailTypeName)
            {
                if (m_mailKeys!.Find(_playerPK, _dataPK, m_serverID, out int pk, out _))
                    Writing().Delete<SLGEmailData>(pk);
            }
            else if (FindTyped(_playerPK, DefaultDataType) is { } record)
            {
                Writing().Delete<SLGTypeData>(record.PK);
            }
        });
    }

    /// <summary>Deletes every mail ("SLGEmailData") or every typed record (any other name).</summary>
    public void DeleteAll(string typeName)
    {
        if (Hotfix.TryInvoke(__Hotfix0_DeleteAll, this, typeName))
            return;
        if (!IsOpen())
            return;
        Try(() =>
        {
            if (typeName == EmailTypeName)
                Writing().DeleteAll<SLGEmailData>();
            else
                Writing().DeleteAll<SLGTypeData>();
        });
    }

    /// <summary>
    /// The store step of a typed record: stamped with the current server, it replaces the player's stored
    /// record of its own kind (keeping that row's PK) or becomes a new row.
    /// </summary>
    private void StoreTyped(SLGTypeData record)
    {
        record.ServerID = m_serverID;
        var stored = FindTyped(record.playerPK, KindOf(record));
        var connection = Writing();
        if (stored is null)
        {
            connection.Insert(record);
            return;
        }
        record.PK = stored.PK;
        connection.InsertOrReplace(record);
    }

    private void UpdateTyped(SLGTypeData record, string typeName)
    {
        if (typeName == EmailTypeName && m_mailKeys!.Find(record.playerPK, record.DataPK, m_serverID, out int pk, out _))
            throw new InvalidOperationException($"UpdateData: the row found for player {record.playerPK}, item {record.DataPK} is the mail {pk}, not a typed record");
        StoreTyped(record);
    }

    private SLGTypeData? FindTyped(string? playerPK, string? dataType) =>
        _connection!.Query<SLGTypeData>(FindTypedSql + " LIMIT 1", playerPK, dataType, m_serverID).FirstOrDefault();

    // a record is one of a kind; one that names none is of the kind "default"
    private static string KindOf(SLGTypeData record) => string.IsNullOrEmpty(record.DataType) ? DefaultDataType : record.DataType;

    private static SLGTypeData ParseTyped(string json) =>
        JsonSerializer.Deserialize(json, SLGJsonContext.Scripts.SLGTypeData) ?? throw new JsonException("the JSON is null, not a record");

    /// <summary>The records of a JSON array; no records for any other JSON value.</summary>
    private static List<SLGTypeData> ParseTypedArray(string json)
    {
        using var document = JsonDocument.Parse(json);
        return document.RootElement.ValueKind == JsonValueKind.Array
            ? document.RootElement.Deserialize(SLGJsonContext.Scripts.ListSLGTypeData) ?? []
            : [];
    }

    private static string ToScriptJson(SLGTypeData record) => ScriptJsonText.Unescape(JsonSerializer.Serialize(record, SLGJsonContext.Scripts.SLGTypeData));
}
