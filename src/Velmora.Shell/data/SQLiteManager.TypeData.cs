using System.Text.Json;
using NLua;

// Typed records: one per player, kind of record and server.
public sealed partial class SQLiteManager
{
    private const string FindTypedSql = "SELECT * FROM SLGTypeData WHERE playerPK = ? AND DataType = ? AND ServerID = ? ORDER BY PK";

    /// <summary>
    /// Stores one record given as JSON, replacing the player's record of the same kind on this server.
    /// <paramref name="responseCall"/>, when given, hears true once it is stored (false and why when it
    /// never is); so do the callbacks of the other writes.
    /// </summary>
    public void InsertData(string _data, LuaFunction? responseCall = null)
    {
        if (Hotfix.TryInvoke(__Hotfix0_InsertData, this, _data, responseCall))
            return;
        QueueTyped(nameof(InsertData), _data, responseCall, ParseTyped, (record, serverID) => StoreTyped(record, serverID));
    }

    /// <summary>Stores each record of a JSON array in order; any other JSON is ignored.</summary>
    public void InsertDatas(string _datas, LuaFunction? responseCall = null)
    {
        if (Hotfix.TryInvoke(__Hotfix0_InsertDatas, this, _datas, responseCall))
            return;
        QueueTyped(nameof(InsertDatas), _datas, responseCall, ParseTypedArray, (records, serverID) =>
        {
            foreach (var record in records)
                StoreTyped(record, serverID);
        });
    }

    /// <summary>Writes the record as given, its PK and ServerID included, replacing the row of that PK.</summary>
    public void InsertOrReplaceData(string _data, LuaFunction? responseCall = null)
    {
        if (Hotfix.TryInvoke(__Hotfix0_InsertOrReplaceData, this, _data, responseCall))
            return;
        QueueTyped(nameof(InsertOrReplaceData), _data, responseCall, ParseTyped, (record, _) => Writing().InsertOrReplace(record));
    }

    /// <summary>
    /// Writes the record over the player's stored record of its kind, or stores it as new. With
    /// <paramref name="typeName"/> "SLGEmailData" the lookup is among the mails: a mail found there is no
    /// typed record, which fails with an error and changes nothing.
    /// </summary>
    public void UpdateData(string _data, string typeName, LuaFunction? responseCall = null)
    {
        if (Hotfix.TryInvoke(__Hotfix0_UpdateData, this, _data, typeName, responseCall))
            return;
        QueueTyped(nameof(UpdateData), _data, responseCall, ParseTyped, (record, serverID) => UpdateTyped(record, typeName, serverID));
    }

    /// <summary><see cref="UpdateData"/> for each record of a JSON array; any other JSON is ignored.</summary>
    public void UpdateDatas(string _datas, string typeName, LuaFunction? responseCall = null)
    {
        if (Hotfix.TryInvoke(__Hotfix0_UpdateDatas, this, _datas, typeName, responseCall))
            return;
        QueueTyped(nameof(UpdateDatas), _datas, responseCall, ParseTypedArray, (records, serverID) =>
        {
            foreach (var record in records)
                UpdateTyped(record, typeName, serverID);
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
        if (!Try(() => found = FindTyped(_playerPK, _dataType, m_serverID) is { } record ? ToScriptJson(record) : string.Empty))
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
    public void DeleteDBData(string _playerPK, long _dataPK, string typeName, LuaFunction? responseCall = null)
    {
        if (Hotfix.TryInvoke(__Hotfix0_DeleteDBData, this, _playerPK, _dataPK, typeName, responseCall))
            return;
        if (!IsOpen())
        {
            Tell(responseCall, false, NotConnected);
            return;
        }
        string serverID = m_serverID;
        Write(nameof(DeleteDBData), 0, () =>
        {
            if (typeName == EmailTypeName)
            {
                if (m_mailKeys!.Find(_playerPK, _dataPK, serverID, out int pk, out _))
                    Writing().Delete<SLGEmailData>(pk);
            }
            else if (FindTyped(_playerPK, DefaultDataType, serverID) is { } record)
            {
                Writing().Delete<SLGTypeData>(record.PK);
            }
        }, responseCall);
    }

    /// <summary>Deletes every mail ("SLGEmailData") or every typed record (any other name).</summary>
    public void DeleteAll(string typeName, LuaFunction? responseCall = null)
    {
        if (Hotfix.TryInvoke(__Hotfix0_DeleteAll, this, typeName, responseCall))
            return;
        if (!IsOpen())
        {
            Tell(responseCall, false, NotConnected);
            return;
        }
        Write(nameof(DeleteAll), 0, () =>
        {
            if (typeName == EmailTypeName)
                Writing().DeleteAll<SLGEmailData>();
            else
                Writing().DeleteAll<SLGTypeData>();
        }, responseCall);
    }

    /// <summary>
    /// The store step of a typed record: stamped with the current server, it replaces the player's stored
    /// record of its own kind (keeping that row's PK) or becomes a new row.
    /// </summary>
    private void StoreTyped(SLGTypeData record, string serverID)
    {
        record.ServerID = serverID;
        var stored = FindTyped(record.playerPK, KindOf(record), serverID);
        var connection = Writing();
        if (stored is null)
        {
            connection.Insert(record);
            return;
        }
        record.PK = stored.PK;
        connection.InsertOrReplace(record);
    }

    private void UpdateTyped(SLGTypeData record, string typeName, string serverID)
    {
        if (typeName == EmailTypeName && m_mailKeys!.Find(record.playerPK, record.DataPK, serverID, out int pk, out _))
            throw new InvalidOperationException($"UpdateData: the row found for player {record.playerPK}, item {record.DataPK} is the mail {pk}, not a typed record");
        StoreTyped(record, serverID);
    }

    /// <summary>
    /// Parses the scripts' JSON now (malformed JSON is the caller's fault, told at once) and queues the
    /// write of what it holds under the current server.
    /// </summary>
    private void QueueTyped<T>(string what, string json, LuaFunction? responseCall, Func<string, T> parse, Action<T, string> store)
    {
        if (!IsOpen())
        {
            Tell(responseCall, false, NotConnected);
            return;
        }
        T parsed;
        try
        {
            parsed = parse(json);
        }
        catch (Exception e)
        {
            Log.Error(e.ToString());
            Tell(responseCall, false, e.Message);
            return;
        }
        string serverID = m_serverID;
        Write(what, json.Length, () => store(parsed, serverID), responseCall);
    }

    private SLGTypeData? FindTyped(string? playerPK, string? dataType, string serverID) =>
        _connection!.Query<SLGTypeData>(FindTypedSql + " LIMIT 1", playerPK, dataType, serverID).FirstOrDefault();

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
