/*
 * Tests how a script function stored in a static slot takes over a host operation. The operations
 * of Overridable first pass their arguments to Hotfix.TryInvoke with their own slot and run the
 * built-in body only when it returns false. Slots are static and outlive a test, so the tests on
 * Overridable empty them in a finally block. The last test fills a slot of HttpManager instead and
 * lets the replacement of the environment empty it.
 */
using System.Text;
using Velmora.Shell.Tests.Infrastructure;

namespace Velmora.Shell.Tests.Lua;

/// <summary>A class with override slots, written the way the shell's overridable classes are.</summary>
public sealed class Overridable
{
    /// <summary>
    /// The digit in a slot name tells overloads apart: __Hotfix0_Add serves Add(int) and
    /// __Hotfix1_Add serves Add(string). The theory finds the fields by these names through
    /// reflection, so a renamed slot breaks its row.
    /// </summary>
    public static LuaFunction? _c__Hotfix0_ctor;
    public static LuaFunction? __Hotfix0_Add;
    public static LuaFunction? __Hotfix1_Add;
    public static LuaFunction? __Hotfix0_Twice;
    public static LuaFunction? __Hotfix0_Touch;

    /// <summary>
    /// Property initializers run before this body, so an override already sees Base at 10 and can
    /// raise it to 110.
    /// </summary>
    public Overridable() => Hotfix.TryInvoke(_c__Hotfix0_ctor, this);

    public int Base { get; set; } = 10;

    public int Touched { get; private set; }

    /// <summary>
    /// A filled slot counts as handled even when its function returns nothing: result is then 0,
    /// and Add(5) gives 0 instead of falling back to 15.
    /// </summary>
    public int Add(int value) => Hotfix.TryInvoke(__Hotfix0_Add, out int result, this, value) ? result : Base + value;

    public string Add(string value) => Hotfix.TryInvoke(__Hotfix1_Add, out string result, this, value) ? result : Base + value;

    public static int Twice(int value) => Hotfix.TryInvoke(__Hotfix0_Twice, out int result, value) ? result : 2 * value;

    public void Touch()
    {
        if (Hotfix.TryInvoke(__Hotfix0_Touch, this))
            return;
        Touched++;
    }

    public static void ClearAll() => _c__Hotfix0_ctor = __Hotfix0_Add = __Hotfix1_Add = __Hotfix0_Twice = __Hotfix0_Touch = null;
}

public sealed class HotfixTests
{
    public static TheoryData<string, string, string> Overrides => new()
    {
        // slot, the script's function, what the operations give: Add(5), Add("x"), Twice(4), Touched after Touch, Base after new
        { "", "", "15 10x 8 1 10" },
        { "__Hotfix0_Add", "function(self, v) return self.Base * v end", "50 10x 8 1 10" },
        { "__Hotfix1_Add", "function(self, v) return v .. '!' end", "15 x! 8 1 10" },
        { "__Hotfix0_Twice", "function(v) return v * 3 end", "15 10x 12 1 10" },
        { "__Hotfix0_Touch", "function(self) self.Base = 1 end", "6 1x 8 0 10" },
        { "_c__Hotfix0_ctor", "function(self) self.Base = self.Base + 100 end", "115 110x 8 1 110" },
        { "__Hotfix0_Add", "function(self, v) end", "0 10x 8 1 10" },
    };

    [Theory]
    [MemberData(nameof(Overrides))]
    public void A_filled_slot_replaces_the_operation_and_an_empty_one_leaves_it(string slot, string function, string expected)
    {
        using var scripts = new LuaScripts();
        Overridable.ClearAll();
        try
        {
            if (slot.Length > 0)
                typeof(Overridable).GetField(slot)!.SetValue(null, LuaScripts.Env.DoString("return " + function)[0]);

            // The slot has to be filled by now, or the constructor row would have no effect on
            // this object.
            var subject = new Overridable();
            // Read before Touch, because the Touch row sets Base to 1: that row still reports 10
            // for the new object, but 6 and 1x for the additions that follow.
            int baseAfterNew = subject.Base;
            subject.Touch();
            var seen = $"{subject.Add(5)} {subject.Add("x")} {Overridable.Twice(4)} {subject.Touched} {baseAfterNew}";

            Assert.Equal(expected, seen);
        }
        finally
        {
            // Runs before scripts is disposed, so no slot keeps a function of this test for the
            // next one.
            Overridable.ClearAll();
        }
    }

    [Fact]
    public void An_override_that_raises_is_a_host_error_to_the_caller()
    {
        using var scripts = new LuaScripts();
        Overridable.__Hotfix0_Add = (LuaFunction)LuaScripts.Env.DoString("return function(self, v) error('patched badly') end")[0]!;
        try
        {
            var error = Assert.Throws<LuaScriptException>(() => new Overridable().Add(1));

            Assert.Contains("patched badly", error.Message);
        }
        finally
        {
            Overridable.ClearAll();
        }
    }

    [Fact]
    public void HttpManager_host_Post_is_overridable_through_its_second_overload_slot_and_the_restart_empties_the_shell_slots()
    {
        using var run = new ShellRun();
        LuaScripts.Env.DoString("posted = {}", "test");
        // Slot 1 is the overload that takes the content as a string. The override calls the
        // callback itself, so answer is set by the time Post returns, and the host's true is
        // formatted as "True".
        HttpManager.__Hotfix1_Post = (LuaFunction)LuaScripts.Env.DoString(
            "return function(self, url, content, encoding, mediaType, callback) posted = { self = self, url = url, content = content, media = mediaType } callback:Invoke(true, 'patched') end")[0]!;
        string? answer = null;

        HttpManager.Instance!.Post("http://127.0.0.1:9/x", "{}", Encoding.UTF8, "application/json", (ok, text) => answer = ok + " " + text);

        var posted = (LuaTable)LuaScripts.Env["posted"]!;
        Assert.Same(HttpManager.Instance, posted["self"]);
        Assert.Equal("http://127.0.0.1:9/x", posted["url"]);
        Assert.Equal("application/json", posted["media"]);
        Assert.Equal("True patched", answer);

        LuaBehaviour.ReplaceEnvironment();

        Assert.Null(HttpManager.__Hotfix1_Post);
    }
}
