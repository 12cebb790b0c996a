using System.Globalization;
using NLua;
using Velmora.Engine;

// Mails: one row per player, mail and server.
public sealed partial class SQLiteManager
{
    private const string EmailTypeName = nameof(SLGEmailData);
    private const string TrimmedMail = "删除额外邮件";

    /// <summary>
    /// Stores one mail; the same mail stored again replaces its content and keeps its row.
    /// <paramref name="responseCall"/>, when given, hears true once the mail is stored (false and why when it never is).
    /// </summary>
    public void InsertMailData(string playerPK, long mailPK, int mailType, string mailData, LuaFunction? responseCall = null)
    {
        if (Hotfix.TryInvoke(__Hotfix0_InsertMailData, this, playerPK, mailPK, mailType, mailData, responseCall))
            return;
        QueueMail(nameof(InsertMailData), playerPK, mailPK, mailType, mailData, responseCall);
    }

    /// <summary>
    /// Stores one mail like <see cref="InsertMailData"/>. A row written without the current server could
    /// never be found, changed or trimmed again, so this mail is stamped with it too.
    /// </summary>
    public void InsertOrReplaceEmailData(string playerPK, long mailPK, int mailType, string mailData, LuaFunction? responseCall = null)
    {
        if (Hotfix.TryInvoke(__Hotfix0_InsertOrReplaceEmailData, this, playerPK, mailPK, mailType, mailData, responseCall))
            return;
        QueueMail(nameof(InsertOrReplaceEmailData), playerPK, mailPK, mailType, mailData, responseCall);
    }

    /// <summary>Writes the mail over the stored one of the same player, mail id and server, or stores it as new.</summary>
    public void UpdataMailData(string playerPK, long mailPK, int mailType, string mailData, LuaFunction? responseCall = null)
    {
        if (Hotfix.TryInvoke(__Hotfix0_UpdataMailData, this, playerPK, mailPK, mailType, mailData, responseCall))
            return;
        QueueMail(nameof(UpdataMailData), playerPK, mailPK, mailType, mailData, responseCall);
    }

    /// <summary>
    /// Mail trimming: the player's mails of <paramref name="_mailType"/> on this server ordered by mail id
    /// (ascending when <paramref name="isAsc"/>), the first <paramref name="_getNum"/> answered to the
    /// callback (a list of their contents, or "" when none), every later one deleted. Returns "", or the
    /// error's text when the database failed (the callback is then not called).
    /// </summary>
    public string FindEmailData(string _playerPK, int _mailType, int _getNum, bool isAsc, LuaFunction? responseCall)
    {
        if (Hotfix.TryInvoke(__Hotfix0_FindEmailData, out string? overridden, this, _playerPK, _mailType, _getNum, isAsc, responseCall))
            return overridden ?? string.Empty;
        if (!IsOpen())
            return string.Empty;
        var kept = new List<string>();
        try
        {
            var mails = _connection!.Query<SLGEmailData>(
                isAsc
                    ? "SELECT * FROM SLGEmailData WHERE playerPK = ? AND mailType = ? AND ServerID = ? ORDER BY DataPK ASC, PK ASC"
                    : "SELECT * FROM SLGEmailData WHERE playerPK = ? AND mailType = ? AND ServerID = ? ORDER BY DataPK DESC, PK ASC",
                _playerPK, _mailType, m_serverID);
            var extra = new List<int>();
            for (int i = 0; i < mails.Count; i++)
            {
                if (i < _getNum)
                {
                    kept.Add(mails[i].mailByte ?? string.Empty);
                    continue;
                }
                extra.Add(mails[i].PK);
                Log.Info(eLogType.Normal, TrimmedMail);
            }
            if (extra.Count > 0)
                Write("trimming " + extra.Count + " mails", 0, () => DeleteMails(extra), null);
        }
        catch (Exception e)
        {
            EngineLog.LogError(e.ToString());
            return e.Message;
        }
        Answer(responseCall, kept.Count == 0 ? string.Empty : kept);
        return string.Empty;
    }

    /// <summary>Deletes every mail stored under another server than <paramref name="serverID"/>, with a log line per mail.</summary>
    public void DeleteTypeData(string serverID, LuaFunction? responseCall = null)
    {
        if (Hotfix.TryInvoke(__Hotfix0_DeleteTypeData, this, serverID, responseCall))
            return;
        if (!IsOpen())
        {
            Tell(responseCall, false, NotConnected);
            return;
        }
        try
        {
            var others = _connection!.QueryScalars<int>("SELECT PK FROM SLGEmailData WHERE ServerID IS NOT ? ORDER BY PK", serverID);
            foreach (var _ in others)
                Log.Info(eLogType.Normal, TrimmedMail);
            Write(nameof(DeleteTypeData), 0, () => DeleteMails(others), responseCall);
        }
        catch (Exception e)
        {
            EngineLog.LogError(e.ToString());
            Tell(responseCall, false, e.Message);
        }
    }

    private string FindMail(string playerPK, long dataPK, LuaFunction? responseCall)
    {
        string pkText = string.Empty;
        string content = string.Empty;
        if (!Try(() =>
        {
            if (m_mailKeys!.Find(playerPK, dataPK, m_serverID, out int pk, out var mailByte))
            {
                pkText = pk.ToString(CultureInfo.InvariantCulture);
                content = mailByte ?? string.Empty;
            }
        }))
        {
            return string.Empty;
        }
        Answer(responseCall, content);
        return pkText;
    }

    private string FindAllMails(string playerPK, LuaFunction? responseCall)
    {
        List<string> contents = [];
        if (!Try(() => contents = _connection!.QueryScalars<string>(
                "SELECT mailByte FROM SLGEmailData WHERE playerPK = ? AND ServerID = ? ORDER BY PK", playerPK, m_serverID)))
        {
            return string.Empty;
        }
        Answer(responseCall, contents.Count == 0 ? string.Empty : contents);
        return string.Empty;
    }

    private void QueueMail(string what, string playerPK, long mailPK, int mailType, string mailData, LuaFunction? responseCall)
    {
        if (!IsOpen())
        {
            Tell(responseCall, false, NotConnected);
            return;
        }
        string serverID = m_serverID;
        Write(what, (mailData?.Length ?? 0) + (playerPK?.Length ?? 0), () => StoreMail(NewMail(playerPK!, mailPK, mailType, mailData!), serverID), responseCall);
    }

    /// <summary>The store step of a mail: stamped with its server, it replaces the stored row of the same mail (keeping its PK) or becomes a new row.</summary>
    private void StoreMail(SLGEmailData mail, string serverID)
    {
        mail.ServerID = serverID;
        var connection = Writing();
        if (m_mailKeys!.Find(mail.playerPK, mail.DataPK, serverID, out int pk, out _))
        {
            mail.PK = pk;
            connection.InsertOrReplace(mail);
            return;
        }
        connection.Insert(mail);
    }

    private void DeleteMails(List<int> pks)
    {
        if (pks.Count == 0)
            return;
        var connection = Writing();
        foreach (var pk in pks)
            connection.Delete<SLGEmailData>(pk);
    }

    private static SLGEmailData NewMail(string playerPK, long mailPK, int mailType, string mailData) =>
        new() { playerPK = playerPK, DataPK = mailPK, mailType = mailType, mailByte = mailData };
}
