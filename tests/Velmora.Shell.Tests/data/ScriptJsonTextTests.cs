namespace Velmora.Shell.Tests.Data;

public sealed class ScriptJsonTextTests
{
    [Theory]
    [InlineData("{\"a\":\"plain\"}", "{\"a\":\"plain\"}")]
    [InlineData("{\"a\":\"\\u94C1\\u9a91\"}", "{\"a\":\"铁骑\"}")]
    [InlineData("\"\\uD83D\\uDE00\"", "\"😀\"")]
    [InlineData("\"\\u0022 \\u005C \\u0001\"", "\"\\u0022 \\u005C \\u0001\"")]
    [InlineData("\"\\\\u0041\"", "\"\\\\u0041\"")]
    [InlineData("\"\\\\\\u0041\"", "\"\\\\A\"")]
    [InlineData("\"\\n\\t\\\"\"", "\"\\n\\t\\\"\"")]
    [InlineData("\"\\u12\"", "\"\\u12\"")]
    [InlineData("\"\\uZZZZ\"", "\"\\uZZZZ\"")]
    [InlineData("\"end\\", "\"end\\")]
    public void Escapes_of_characters_json_can_hold_are_replaced_and_the_rest_kept(string json, string expected) =>
        Assert.Equal(expected, ScriptJsonText.Unescape(json));
}
