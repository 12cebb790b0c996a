/*
 * Checks that indexing a MultiKeyDictionary by a missing first key adds an inner dictionary, while
 * ContainsKey only looks. The inner dictionary returned is the stored one, so a value written to
 * it is found through the map.
 */
namespace Velmora.Shell.Tests.Data;

public sealed class MultiKeyDictionaryTests
{
    [Fact]
    public void Indexing_an_absent_first_key_creates_and_keeps_an_empty_inner_dictionary()
    {
        var map = new MultiKeyDictionary<string, int, string>();

        var inner = map["tile"];
        inner[3] = "city";

        Assert.Same(inner, map["tile"]);
        Assert.Equal("city", map["tile"][3]);
        Assert.Single(map);
    }

    [Theory]
    [InlineData("tile", 3, true)]
    [InlineData("tile", 4, false)]
    [InlineData("unit", 3, false)]
    public void ContainsKey_of_both_keys_creates_nothing(string key1, int key2, bool expected)
    {
        var map = new MultiKeyDictionary<string, int, string>();
        map["tile"][3] = "city";

        Assert.Equal(expected, map.ContainsKey(key1, key2));
        // Still one entry after asking for "unit", which the indexer would have added.
        Assert.Single(map);
    }
}
