/*
 * Checks that Lua functions put into the static hotfix slots are called by the ordinary C#
 * methods, with the instance as first argument where there is one. Each test opens a run, fills
 * slots through Function and then calls the C# side as any caller would. Slots and the Lua
 * environment are shared by all tests, so Dispose has to clear them.
 */
using Velmora.Shell.Tests.Infrastructure;

namespace Velmora.Shell.Tests.Data;

public sealed class DataOverrideSlotTests : IDisposable
{
    // slots and the scripts' table would otherwise outlive the test
    public void Dispose()
    {
        ShellState.ResetData();
        LuaBehaviour.luaEnv.DoString("SQLiteMgr = nil", "test");
    }

    private static LuaFunction Function(string source)
    {
        // An expression can't be fetched directly, so it is assigned to a global and read back.
        // The next call overwrites that global, but the function returned earlier stays usable.
        LuaBehaviour.luaEnv.DoString("slot_under_test = " + source, "test");
        return (LuaFunction)LuaBehaviour.luaEnv["slot_under_test"]!;
    }

    [Fact]
    public void A_filled_lookup_slot_answers_with_the_table_and_arguments_instead_of_the_search()
    {
        using var run = new ShellRun(loadStartScene: false);
        var table = CsvTable.GetAssetLoadCsv(CsvText.Lines("id,name", "1,archer"));
        // Column 1 of row 1 holds "archer", so an answer built from name, id and column can only
        // come from the script. Setting the slot to null brings the search back.
        CsvTable.__Hotfix0_GetValue = Function("function(t, id, column) return t.Name .. ':' .. id .. ':' .. column end");

        Assert.Equal("AssetLoadInfo:1:1", table.GetValue(1, 1));

        CsvTable.__Hotfix0_GetValue = null;
        Assert.Equal("archer", table.GetValue(1, 1));
    }

    [Fact]
    public void The_constructor_slot_runs_after_the_table_is_built()
    {
        using var run = new ShellRun(loadStartScene: false);
        CsvTable._c__Hotfix0_ctor = Function("function(t) built_rows = t.Rows.Count end");

        CsvTable.GetAssetLoadCsv(CsvText.Lines("id,name", "1,archer", "2,knight"));

        Assert.Equal(2L, Convert.ToInt64(LuaBehaviour.luaEnv["built_rows"]));
    }

    [Fact]
    public void A_filled_constant_slot_replaces_the_table_value_for_every_reader()
    {
        using var run = new ShellRun(loadStartScene: false);
        // For any other key the function returns nothing, which GetInt turns into 0.
        BattleConst.__Hotfix0_GetValue = Function("function(key) if key == 'hp_ratio' then return 0.25 end end");

        Assert.Equal(0.25f, BattleConst.GetFloat("hp_ratio"));
        Assert.Equal(0, BattleConst.GetInt("morale_cost"));
    }

    [Fact]
    public void A_filled_store_slot_runs_instead_of_the_database_work()
    {
        using var run = new StoreRun();
        SQLiteManager.__Hotfix0_FindData = Function("function(store, typeName, player, id, callback, kind) return typeName .. '/' .. player .. '/' .. id .. '/' .. kind end");
        SQLiteManager.__Hotfix0_InsertMailData = Function("function(store, player, id, kind, content) inserted = content end");

        run.Store.InsertMailData("p1", 3, 1, "through the script");

        Assert.Equal("through the script", LuaBehaviour.luaEnv["inserted"]);
        Assert.Equal("SLGEmailData/p1/3/default", run.Store.FindData("SLGEmailData", "p1", 3, null, "default"));
        // The frame is ended before looking, so that a write put off until then would show up as a
        // stored mail.
        run.EndFrame();
        Assert.Empty(StoreRun.StoredMails());
    }

    [Fact]
    public void The_store_holds_the_scripts_table_it_finds_at_init()
    {
        using var run = new StoreRun(init: false);
        // The global must exist before Init runs, which is why the run is opened with init: false.
        LuaBehaviour.luaEnv.DoString("SQLiteMgr = {}", "test");

        run.Store.Init();

        Assert.NotNull(run.Store.m_sqliteMgr);
    }
}
