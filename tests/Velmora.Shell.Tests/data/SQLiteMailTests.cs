/*
 * Covers mail rows from write to deletion: replacing, looking up, listing, trimming and removing
 * them by player, id and server. Writes go through run.Store and are visible to the store's own
 * lookups at once, but reach the file when the frame ends, so tests call EndFrame before they
 * check StoredMails. Lookups answer through a ScriptCallback, and FindData also returns the row's
 * key.
 */
using Velmora.Engine;

namespace Velmora.Shell.Tests.Data;

public sealed class SQLiteMailTests
{
    /// <summary>
    /// Logged once per deleted mail, both when FindEmailData trims and when DeleteTypeData removes
    /// other servers' mails, so counting it counts the deletions.
    /// </summary>
    private const string TrimLine = "[Info][Normal]:\t删除额外邮件";

    [Fact]
    public void The_same_mail_stored_twice_is_one_row_with_the_second_content_and_the_first_key()
    {
        using var run = new StoreRun();
        run.Store.InsertMailData("p1", 77, 1, "first");
        run.EndFrame();
        // Remembered to show that the second write updates the row in place; a delete followed by
        // an insert could give it a new key.
        int firstKey = StoreRun.StoredMails().Single().PK;

        run.Store.InsertMailData("p1", 77, 2, "second");
        run.EndFrame();

        var mail = Assert.Single(StoreRun.StoredMails());
        Assert.Equal((firstKey, "second", 2, "1"), (mail.PK, mail.mailByte, mail.mailType, mail.ServerID));
    }

    [Theory]
    [InlineData(nameof(SQLiteManager.InsertMailData))]
    [InlineData(nameof(SQLiteManager.UpdataMailData))]
    [InlineData(nameof(SQLiteManager.InsertOrReplaceEmailData))]
    public void Each_mail_write_stores_a_new_mail_and_replaces_a_stored_one_under_the_current_server(string operation)
    {
        using var run = new StoreRun();
        // The default arm stands for InsertOrReplaceEmailData, so a further InlineData name needs
        // its own arm or it would silently test that method.
        Action<string, long, int, string> write = operation switch
        {
            nameof(SQLiteManager.InsertMailData) => (p, id, kind, text) => run.Store.InsertMailData(p, id, kind, text),
            nameof(SQLiteManager.UpdataMailData) => (p, id, kind, text) => run.Store.UpdataMailData(p, id, kind, text),
            _ => (p, id, kind, text) => run.Store.InsertOrReplaceEmailData(p, id, kind, text),
        };

        write("p1", 5, 1, "new");
        write("p1", 5, 1, "changed");
        write("p1", 6, 1, "other");
        run.EndFrame();

        // Three writes leave two rows, because the second has the same player, id and server as
        // the first.
        Assert.Equal([("changed", "1"), ("other", "1")], StoreRun.StoredMails().Select(m => (m.mailByte, m.ServerID)));
        var answer = new ScriptCallback();
        Assert.NotEqual(string.Empty, run.Store.FindData("SLGEmailData", "p1", 5, answer.Function, "default"));
        Assert.Equal("changed", answer.Result);
    }

    [Fact]
    public void A_mail_is_found_by_player_id_and_server_with_its_key_returned_and_its_content_called_back()
    {
        using var run = new StoreRun();
        run.Store.InsertMailData("p1", 10, 1, "hello");
        run.Store.SetServerID("2");
        // Same player and id as before but under server "2": this adds a second row instead of
        // replacing the first.
        run.Store.InsertMailData("p1", 10, 1, "other server");
        var answer = new ScriptCallback();

        // Runs before the frame ends, so the store finds its own uncommitted row.
        var key = run.Store.FindData("SLGEmailData", "p1", 10, answer.Function, "ignored");

        run.EndFrame();
        // Index 1 is the row written second, under server "2", which is still the current server.
        Assert.Equal(StoreRun.StoredMails()[1].PK.ToString(System.Globalization.CultureInfo.InvariantCulture), key);
        Assert.Equal("other server", answer.Result);
    }

    [Fact]
    public void A_missing_mail_is_an_empty_text_returned_and_called_back()
    {
        using var run = new StoreRun();
        var answer = new ScriptCallback();

        Assert.Equal(string.Empty, run.Store.FindData("SLGEmailData", "p1", 404, answer.Function, "default"));
        // The callback is called once even though nothing was found, so a script waiting for an
        // answer gets one.
        Assert.Equal((1L, (object)""), (answer.Calls, answer.Result));
    }

    [Fact]
    public void All_mails_of_a_player_on_the_server_are_called_back_in_stored_order()
    {
        using var run = new StoreRun();
        run.Store.InsertMailData("p1", 3, 1, "c");
        run.Store.InsertMailData("p1", 1, 2, "a");
        run.Store.InsertMailData("p2", 2, 1, "someone else's");
        var answer = new ScriptCallback();
        var none = new ScriptCallback();

        // The returned text is empty even when mails are found; the list travels through the
        // callback alone.
        Assert.Equal(string.Empty, run.Store.FindAllData("SLGEmailData", "p1", answer.Function, "default"));
        run.Store.FindAllData("SLGEmailData", "nobody", none.Function, "default");

        Assert.Equal(["c", "a"], Assert.IsType<List<string>>(answer.Result));
        // With no rows the callback gets an empty text and not an empty list, so a script must
        // handle both kinds of answer.
        Assert.Equal("", none.Result);
    }

    /// <summary>
    /// Columns are isAsc, getNum, the contents answered and the ids kept. With true and 3, for
    /// example, m1 to m3 are answered and ids 4 to 12 deleted. A count of 0 or -1 keeps nothing and
    /// deletes all twelve.
    /// </summary>
    public static TheoryData<bool, int, string[], long[]> Trims => new()
    {
        // 12 mails with ids 1..12 growing with time: the newest 10 are kept, the two oldest deleted
        { false, 10, ["m12", "m11", "m10", "m9", "m8", "m7", "m6", "m5", "m4", "m3"], [3, 4, 5, 6, 7, 8, 9, 10, 11, 12] },
        { true, 10, ["m1", "m2", "m3", "m4", "m5", "m6", "m7", "m8", "m9", "m10"], [1, 2, 3, 4, 5, 6, 7, 8, 9, 10] },
        { false, 12, ["m12", "m11", "m10", "m9", "m8", "m7", "m6", "m5", "m4", "m3", "m2", "m1"], [1, 2, 3, 4, 5, 6, 7, 8, 9, 10, 11, 12] },
        { true, 3, ["m1", "m2", "m3"], [1, 2, 3] },
        { false, 0, [], [] },
        { false, -1, [], [] },
    };

    [Theory]
    [MemberData(nameof(Trims))]
    public void Trimming_answers_the_first_mails_and_deletes_every_later_one(bool isAsc, int getNum, string[] answered, long[] keptIds)
    {
        using var run = new StoreRun();
        for (int id = 1; id <= 12; id++)
            run.Store.InsertMailData("p1", id, 4, "m" + id);
        // Two bystanders, one of another type and one of another player, which the trimming must
        // not touch.
        run.Store.InsertMailData("p1", 50, 5, "other type");
        run.Store.InsertMailData("p2", 51, 4, "other player");
        run.Logs.Clear();
        var answer = new ScriptCallback();

        Assert.Equal(string.Empty, run.Store.FindEmailData("p1", 4, getNum, isAsc, answer.Function));

        run.EndFrame();
        // An empty expectation stands for the empty text that is called back when no mail is left
        // to answer.
        Assert.Equal(answered.Length == 0 ? "" : answered, answer.Result is List<string> list ? list.ToArray() : answer.Result);
        // One line per deletion: keeping 3 of the 12 mails must log 9.
        Assert.Equal(12 - keptIds.Length, run.Logs.Shell.Count(l => l == TrimLine));
        var stored = StoreRun.StoredMails();
        Assert.Equal(keptIds, stored.Where(m => m.mailType == 4 && m.playerPK == "p1").Select(m => m.DataPK).Order());
        Assert.Equal(2, stored.Count(m => m.mailType != 4 || m.playerPK != "p1"));
    }

    [Fact]
    public void Deleting_mails_of_other_servers_keeps_the_current_servers_mails()
    {
        using var run = new StoreRun(serverID: "1");
        run.Store.InsertMailData("p1", 1, 1, "server 1");
        run.Store.SetServerID("3");
        run.Store.InsertMailData("p1", 2, 1, "server 3");
        run.Store.SetServerID("2");
        run.Store.InsertMailData("p1", 3, 1, "server 2");
        run.Logs.Clear();

        // The argument names the server to keep. The mails of servers "1" and "3" go, which gives
        // the two log lines counted below.
        run.Store.DeleteTypeData("2");

        run.EndFrame();
        Assert.Equal(["server 2"], StoreRun.StoredMails().Select(m => m.mailByte));
        Assert.Equal(2, run.Logs.Shell.Count(l => l == TrimLine));
    }

    [Fact]
    public void A_mail_is_deleted_by_player_and_id_and_all_mails_at_once()
    {
        using var run = new StoreRun();
        run.Store.InsertMailData("p1", 1, 1, "a");
        run.Store.InsertMailData("p1", 2, 1, "b");
        run.Store.InsertMailData("p1", 3, 1, "c");

        run.Store.DeleteDBData("p1", 2, "SLGEmailData");
        // No mail has id 99; deleting it must leave the other rows alone.
        run.Store.DeleteDBData("p1", 99, "SLGEmailData");
        run.EndFrame();
        Assert.Equal(["a", "c"], StoreRun.StoredMails().Select(m => m.mailByte));

        run.Store.DeleteAll("SLGEmailData");
        run.EndFrame();
        Assert.Empty(StoreRun.StoredMails());
    }

    [Fact]
    public void Writes_reach_the_file_when_the_frame_ends()
    {
        using var run = new StoreRun();

        run.Store.InsertMailData("p1", 1, 1, "a");
        // The row is not committed yet, so a read of the file does not see it.
        Assert.Empty(StoreRun.StoredMails());

        run.EndFrame();
        Assert.Single(StoreRun.StoredMails());
    }

    /// <summary>
    /// Texts that careless quoting or encoding would damage: quotes, backslashes, a question mark
    /// as used for SQL parameters, characters outside the basic plane, the codes 1 to 255 with
    /// their control characters, and nothing at all. Code 0 is left out.
    /// </summary>
    public static TheoryData<string> Contents => new()
    {
        "plain",
        "say \"hi\" and 'bye', back\\slash, comma, ?^ and \\n",
        "邮件 😀👍🏽 ℃ ﷺ",
        new string(Enumerable.Range(1, 255).Select(c => (char)c).ToArray()),
        "",
    };

    [Theory]
    [MemberData(nameof(Contents))]
    public void Mail_content_comes_back_exactly(string content)
    {
        using var run = new StoreRun();
        run.Store.InsertMailData("p1", 1, 7, content);
        run.EndFrame();
        var found = new ScriptCallback();
        var listed = new ScriptCallback();

        run.Store.FindData("SLGEmailData", "p1", 1, found.Function, "default");
        // This lookup also trims, but a limit of 10 is above the single stored mail, so the row is
        // still there for the last check.
        run.Store.FindEmailData("p1", 7, 10, false, listed.Function);

        Assert.Equal(content, found.Result);
        // A stored mail with empty content still comes back as a list of one empty text, which
        // tells it apart from having no mails.
        Assert.Equal([content], Assert.IsType<List<string>>(listed.Result));
        Assert.Equal(content, StoreRun.StoredMails().Single().mailByte);
    }

    [Fact]
    public void A_callback_error_reaches_the_calling_script()
    {
        using var run = new StoreRun();
        LuaBehaviour.luaEnv.DoString("function failing(result) error('bad answer') end", "test");
        var failing = (NLua.LuaFunction)LuaBehaviour.luaEnv["failing"]!;

        // No mail was stored, but the callback runs for a missing mail too. Its Lua error comes
        // out of FindData as an exception and is not logged as an error.
        var error = Assert.ThrowsAny<Exception>(() => run.Store.FindData("SLGEmailData", "p1", 1, failing, "default"));
        Assert.Contains("bad answer", error.Message, StringComparison.Ordinal);
        Assert.DoesNotContain(run.Logs.All, l => l.Type == LogType.Error);
    }
}
