/*
 * Tests how the store keeps SLGTypeData records that reach it as JSON text: inserting, replacing,
 * updating, finding and deleting them. Writes are committed when a frame ends, so a test calls
 * EndFrame before it reads the file through the separate connection of StoredRecords. FindData and
 * FindAllData ask the store itself and see a record without that step. They return the JSON and
 * hand the same text to a Lua callback if one is given.
 */
using System.Text.Json;
using Velmora.Engine;

namespace Velmora.Shell.Tests.Data;

public sealed class SQLiteTypeDataTests
{
    /// <summary>
    /// PK and ServerID are left out on purpose: the store supplies them, the server from
    /// SetServerID. The property names become the JSON keys, so renaming one here changes the
    /// input.
    /// </summary>
    private static string Record(string player, string kind, string data, long dataPK = 0) =>
        JsonSerializer.Serialize(new { playerPK = player, DataPK = dataPK, DataType = kind, Data = data });

    private static JsonElement Parse(string json) => JsonDocument.Parse(json).RootElement;

    [Fact]
    public void A_record_is_found_as_one_json_object_with_every_column()
    {
        using var run = new StoreRun(serverID: "7");
        run.Store.InsertData(Record("p1", "default", "{\"gold\":5}", dataPK: 99));
        var answer = new ScriptCallback();

        var json = run.Store.FindData("SLGTypeData", "p1", 0, answer.Function, "default");

        var record = Parse(json);
        // Sorting by ordinal puts capitals before small letters, so playerPK comes last and the
        // column order of the JSON doesn't matter.
        Assert.Equal(["Data", "DataPK", "DataType", "PK", "ServerID", "playerPK"], record.EnumerateObject().Select(p => p.Name).Order(StringComparer.Ordinal));
        // The record has DataPK 99 and was found although the search passed 0.
        Assert.Equal(("7", "p1", 99L, "default", "{\"gold\":5}"),
            (record.GetProperty("ServerID").GetString(), record.GetProperty("playerPK").GetString(), record.GetProperty("DataPK").GetInt64(),
             record.GetProperty("DataType").GetString(), record.GetProperty("Data").GetString()));
        Assert.Equal(JsonValueKind.Number, record.GetProperty("PK").ValueKind);
        Assert.Equal(json, answer.Result);
    }

    [Fact]
    public void Storing_a_record_again_replaces_the_players_record_of_that_kind()
    {
        using var run = new StoreRun();
        run.Store.InsertData(Record("p1", "default", "one"));
        run.Store.InsertData(Record("p1", "default", "two"));
        run.Store.InsertData(Record("p1", "hero", "h1"));
        run.Store.InsertData(Record("p1", "hero", "h2"));
        run.Store.InsertData(Record("p2", "default", "other player"));

        run.EndFrame();
        // Five inserts leave three rows, because the second one for p1/default and for p1/hero
        // took the place of the first.
        Assert.Equal([("p1", "default", "two"), ("p1", "hero", "h2"), ("p2", "default", "other player")],
            StoreRun.StoredRecords().Select(r => (r.playerPK, r.DataType, r.Data)));
        Assert.Equal("h2", Parse(run.Store.FindData("SLGTypeData", "p1", 0, null, "hero")).GetProperty("Data").GetString());
    }

    [Fact]
    public void Records_are_kept_per_server()
    {
        using var run = new StoreRun(serverID: "1");
        run.Store.InsertData(Record("p1", "default", "on 1"));
        run.Store.SetServerID("2");

        Assert.Equal(string.Empty, run.Store.FindData("SLGTypeData", "p1", 0, null, "default"));
        run.Store.InsertData(Record("p1", "default", "on 2"));
        run.Store.SetServerID("1");
        // The record stored under server 2 has the same player and kind, so reading "on 1" here
        // shows that the server is part of what makes a record the same.
        Assert.Equal("on 1", Parse(run.Store.FindData("SLGTypeData", "p1", 0, null, "default")).GetProperty("Data").GetString());
    }

    [Fact]
    public void Several_records_are_stored_from_an_array_and_found_as_an_array()
    {
        using var run = new StoreRun();
        run.Store.InsertDatas($"[{Record("p1", "bag", "a")},{Record("p2", "bag", "b")}]");
        // This call takes a whole row with its PK and server, and adds a second "bag" record for
        // p1, where InsertData would have replaced the first.
        run.Store.InsertOrReplaceData(JsonSerializer.Serialize(new { PK = 500, ServerID = "1", playerPK = "p1", DataType = "bag", Data = "c" }));
        var answer = new ScriptCallback();

        var json = run.Store.FindAllData("SLGTypeData", "p1", answer.Function, "bag");

        Assert.Equal(["a", "c"], Parse(json).EnumerateArray().Select(r => r.GetProperty("Data").GetString()));
        Assert.Equal(json, answer.Result);
        // No match gives an empty string, not an empty JSON array, so a caller has to check before
        // parsing.
        Assert.Equal(string.Empty, run.Store.FindAllData("SLGTypeData", "p1", null, "nothing"));
    }

    [Fact]
    public void An_object_where_an_array_is_expected_stores_nothing()
    {
        using var run = new StoreRun();

        run.Store.InsertDatas(Record("p1", "bag", "a"));
        run.Store.UpdateDatas(Record("p1", "bag", "a"), "SLGTypeData");

        run.EndFrame();
        Assert.Empty(StoreRun.StoredRecords());
        Assert.DoesNotContain(run.Logs.All, l => l.Type == LogType.Error);
    }

    [Fact]
    public void Updating_writes_over_the_stored_record_or_stores_a_new_one()
    {
        using var run = new StoreRun();
        run.Store.UpdateData(Record("p1", "default", "new"), "SLGTypeData");
        run.EndFrame();
        // The key is read from the file, hence the EndFrame before it. The update must keep this
        // PK, which tells writing over a row from deleting and inserting.
        int key = StoreRun.StoredRecords().Single().PK;

        run.Store.UpdateDatas($"[{Record("p1", "default", "changed")}]", "SLGTypeData");

        run.EndFrame();
        var record = Assert.Single(StoreRun.StoredRecords());
        Assert.Equal((key, "changed"), (record.PK, record.Data));
    }

    [Fact]
    public void Updating_a_record_against_the_mails_fails_when_a_mail_matches_and_changes_nothing()
    {
        using var run = new StoreRun();
        run.Store.InsertMailData("p1", 9, 1, "mail");
        run.Store.UpdateData(Record("p1", "default", "kept"), "SLGTypeData");
        // Drops what the set-up logged, so an error found below comes from the update against the
        // mails.
        run.Logs.Clear();

        run.Store.UpdateData(Record("p1", "default", "changed", dataPK: 9), "SLGEmailData");

        run.EndFrame();
        Assert.Contains(run.Logs.All, l => l.Type == LogType.Error && l.Message.Contains("is the mail", StringComparison.Ordinal));
        Assert.Equal(["kept"], StoreRun.StoredRecords().Select(r => r.Data));
        Assert.Equal(["mail"], StoreRun.StoredMails().Select(m => m.mailByte));
    }

    [Fact]
    public void The_default_record_of_a_player_is_deleted_and_all_records_at_once()
    {
        using var run = new StoreRun();
        run.Store.InsertData(Record("p1", "default", "a"));
        run.Store.InsertData(Record("p1", "hero", "b"));
        run.Store.InsertData(Record("p2", "default", "c"));

        // Only p1's "default" record goes; p1's "hero" and p2's "default" stay.
        run.Store.DeleteDBData("p1", 0, "SLGTypeData");
        run.EndFrame();
        Assert.Equal(["b", "c"], StoreRun.StoredRecords().Select(r => r.Data));

        run.Store.DeleteAll("SLGTypeData");
        run.EndFrame();
        Assert.Empty(StoreRun.StoredRecords());
    }

    /// <summary>
    /// The second text holds a backslash followed by u0041, which must come back as those six
    /// characters and not as "A". The last holds the characters 1 to 255, control characters
    /// included.
    /// </summary>
    public static TheoryData<string> Contents => new()
    {
        "铁骑 und Émile",
        "say \"hi\" \\ back\\slash \\u0041 and \\\\u00e9",
        "😀👍🏽 and \u2028 \u2029",
        new string(Enumerable.Range(1, 255).Select(c => (char)c).ToArray()),
    };

    [Theory]
    [MemberData(nameof(Contents))]
    public void Record_content_comes_back_exactly_as_valid_json_with_non_ascii_text_unescaped(string content)
    {
        using var run = new StoreRun();
        run.Store.InsertData(Record("p1", "default", content));

        var json = run.Store.FindData("SLGTypeData", "p1", 0, null, "default");

        Assert.Equal(content, Parse(json).GetProperty("Data").GetString());
        Assert.DoesNotContain("\\u", json.Replace("\\\\", "", StringComparison.Ordinal)
            .Replace("\\u00", "", StringComparison.Ordinal), StringComparison.Ordinal);
        // Surrogates are skipped because half an emoji isn't a character to look for alone; the
        // others must stand in the JSON as themselves.
        Assert.All(content.Where(c => c > 127 && !char.IsSurrogate(c)), c => Assert.Contains(c, json));
    }

    [Theory]
    [InlineData("{not json")]
    [InlineData("null")]
    [InlineData("[1,2]")]
    [InlineData("{\"DataPK\":\"many\"}")]
    public void A_malformed_record_is_logged_with_its_error_and_stores_nothing(string json)
    {
        using var run = new StoreRun();

        run.Store.InsertData(json);
        // The array is never closed, so this call fails for each input, even for "null" and
        // "[1,2]". With the call above that makes the two errors counted below.
        run.Store.InsertDatas("[" + json);

        run.EndFrame();
        Assert.Equal(2, run.Logs.All.Count(l => l.Type == LogType.Error && l.Message.Contains("Json", StringComparison.Ordinal)));
        Assert.Empty(StoreRun.StoredRecords());
    }
}
