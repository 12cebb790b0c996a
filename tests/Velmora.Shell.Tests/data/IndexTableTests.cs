/*
 * Checks how an IndexTable component's injection field turns into Lua globals. A test opens a
 * ShellRun, passes an injection object to Build, which instantiates a panel carrying it, and then
 * reads the shared Lua environment. That environment outlives the test, so Dispose sets the names
 * used here back to nil.
 */
using Velmora.Engine;
using Velmora.Shell.Tests.Infrastructure;

namespace Velmora.Shell.Tests.Data;

public sealed class IndexTableTests : IDisposable
{
    /// <summary>
    /// Written as a JSON array; Dispose swaps the brackets for braces to get a Lua table
    /// constructor. A global set by a new test has to be added here.
    /// </summary>
    private const string Names = "[\"ui_root\",\"ui_title\",\"ui_speed\",\"ui_tint\",\"ui_ease\",\"ui\",\"ui_label\",\"ui_empty\",\"ui_nothing\",\"ui_bad\"]";

    // the test's names would otherwise stay in the shared environment
    public void Dispose() => LuaBehaviour.luaEnv.DoString($"for _, n in ipairs({Names.Replace('[', '{').Replace(']', '}')}) do _G[n] = nil end", "test");

    /// <summary>
    /// The injection text is pasted in as a field value, so it must be one complete JSON object.
    /// Ids 1 and 2 are what "ref" points to: the panel and its Title child.
    /// </summary>
    private static SceneObject Build(string injection) => SceneObject.Instantiate(ObjectTemplate.FromJson("Panel", TestBundles.Utf8($$$"""
        {"name":"Panel","root":{"name":"Panel","id":1,"transform":{"rect":true},
          "components":[{"type":"IndexTable","fields":{"injection":{{{injection}}}}}],
          "children":[{"name":"Title","id":2,"transform":{"rect":true},"components":[{"type":"Text","id":3,"fields":{"Value":"Velmora"}}]}]}}
        """)));

    [Fact]
    public void Each_kind_of_entry_is_set_in_the_global_table_under_its_name()
    {
        using var run = new ShellRun(loadStartScene: false);

        var panel = Build("""
            {"name":"ui","type":6,"infos":[
              {"name":"ui_root","type":1,"obj":{"ref":1}},
              {"name":"ui_title","type":2,"content":"标题"},
              {"name":"ui_speed","type":3,"content":"2.5"},
              {"name":"ui_tint","type":4,"color":[1,0.5,0,1]},
              {"name":"ui_ease","type":5,"curve":{"keys":[{"time":0,"value":0},{"time":1,"value":1}]}},
              {"name":"ui_label","type":7,"obj":{"ref":2},"types":["","","","","","","Text"]},
              {"name":"ui_empty","type":2,"content":""},
              {"name":"ui_nothing","type":7,"obj":{"ref":2},"types":["","","","","","","Button"]}]}
            """);

        // The type 6 entry makes a table of its infos, so the inner names are read from ui and not
        // as globals.
        var ui = (LuaTable)LuaBehaviour.luaEnv["ui"]!;
        using (LuaBehaviour.luaEnv.Gate.EnterScope())
        {
            Assert.Same(panel, ui["ui_root"]);
            Assert.Equal("标题", ui["ui_title"]);
            Assert.Equal(2.5, ui["ui_speed"]);
            Assert.Equal(new Color(1f, 0.5f, 0f, 1f), ui["ui_tint"]);
            Assert.Equal(0.5f, Assert.IsType<AnimationCurve>(ui["ui_ease"]).Evaluate(0.5f), 5);
            Assert.Same(panel.Transform.Find("Title")!.SceneObject.GetComponent<Text>(), ui["ui_label"]);
            Assert.Null(ui["ui_empty"]);
            // Title carries a Text but no Button, so the lookup finds nothing and the name stays
            // nil, as with empty content above.
            Assert.Null(ui["ui_nothing"]);
        }
    }

    [Fact]
    public void A_top_level_entry_goes_straight_into_the_global_table()
    {
        using var run = new ShellRun(loadStartScene: false);

        Build("""{"name":"ui_title","type":2,"content":"Velmora"}""");

        Assert.Equal("Velmora", LuaBehaviour.luaEnv["ui_title"]);
    }

    [Fact]
    public void A_number_entry_that_is_no_number_is_left_out_with_an_error()
    {
        using var run = new ShellRun(loadStartScene: false);

        Build("""{"name":"ui_bad","type":3,"content":"fast"}""");

        Assert.Null(LuaBehaviour.luaEnv["ui_bad"]);
        // The message quotes the rejected content, so the entry at fault can be found from the
        // log.
        Assert.Contains(run.Logs.All, l => l.Type == LogType.Error && l.Message.Contains("\"fast\", which is no number", StringComparison.Ordinal));
    }
}
