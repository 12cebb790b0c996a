/*
 * Checks the table that translates Raylib keys into engine key codes, both as a whole through
 * Pairs and key by key through TryGetCode. The first two tests together keep it one to one: every
 * KeyCode but None appears once, and no window key appears twice.
 */
using Raylib_cs;

namespace Velmora.Engine.Raylib.Tests;

public class KeyMapTests
{
    [Fact]
    public void Every_engine_key_maps_to_exactly_one_window_key()
    {
        // Both sides are sorted, so a missing, extra or repeated code makes the sequences differ
        // whatever the table's order.
        var expected = Enum.GetValues<KeyCode>().Where(k => k != KeyCode.None).Order();
        Assert.Equal(expected, KeyMap.Pairs.Select(p => p.Code).Order());
    }

    [Fact]
    public void No_window_key_reports_two_engine_keys()
    {
        var repeated = KeyMap.Pairs.GroupBy(p => p.Key).Where(g => g.Count() > 1).Select(g => g.Key);
        Assert.Empty(repeated);
        Assert.DoesNotContain(KeyMap.Pairs, p => p.Key == KeyboardKey.Null);
    }

    [Theory]
    [InlineData(KeyboardKey.Escape, KeyCode.Escape)]
    [InlineData(KeyboardKey.Enter, KeyCode.Return)]
    [InlineData(KeyboardKey.Zero, KeyCode.Alpha0)]
    [InlineData(KeyboardKey.Grave, KeyCode.BackQuote)]
    [InlineData(KeyboardKey.Equal, KeyCode.Equals)]
    [InlineData(KeyboardKey.KeyboardMenu, KeyCode.Menu)]
    [InlineData(KeyboardKey.RightAlt, KeyCode.RightAlt)]
    public void Window_keys_name_the_engine_key_of_the_same_place(KeyboardKey key, KeyCode code)
    {
        Assert.True(KeyMap.TryGetCode(key, out var found));
        Assert.Equal(code, found);
    }

    /// <summary>
    /// Menu here is a different Raylib key from KeyboardMenu, which does map to KeyCode.Menu.
    /// </summary>
    [Theory]
    [InlineData(KeyboardKey.Kp5)]
    [InlineData(KeyboardKey.CapsLock)]
    [InlineData(KeyboardKey.Menu)]
    public void Keys_the_engine_has_no_code_for_are_not_reported(KeyboardKey key) =>
        Assert.False(KeyMap.TryGetCode(key, out _));
}
