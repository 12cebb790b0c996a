/*
 * Tests both jobs of CodeHelper: CodeBytes, which XORs a buffer in place with a repeating key
 * chosen by CodeType, and CutLuaCode, which rewrites a Lua file without comments and blank lines.
 * The key tests read the key from zero-filled buffers or compare two scrambled copies of the same
 * data. Random data comes from fixed seeds, so a failure can be repeated. The CutLuaCode tests
 * work on paths under TestFolders.Root.
 */
using System.Text;
using Res;
using Velmora.Shell.Tests.Infrastructure;

namespace Velmora.Shell.Tests.Lua;

public sealed class CodeHelperTests
{
    /// <summary>XOR with zeros hands the key stream out as it is.</summary>
    private static byte[] KeyStream(CodeType type, int length) => CodeHelper.CodeBytes(new byte[length], type);

    [Fact]
    public void The_pass_phrase_is_33_printable_ascii_characters()
    {
        Assert.Equal(33, CodeHelper.ResCode.Length);
        Assert.All(CodeHelper.ResCode, c => Assert.InRange(c, ' ', '~'));
    }

    [Theory]
    [InlineData(CodeType.Lua, "Lua", 72)]
    [InlineData(CodeType.Config, "Config", 78)]
    public void The_key_is_the_phrase_and_the_type_name_in_utf16_and_repeats_from_the_data_position(CodeType type, string name, int keyLength)
    {
        // UTF-16 takes two bytes a character here, so the key is (33 + 3) * 2 = 72 bytes for "Lua"
        // and (33 + 6) * 2 = 78 for "Config".
        var expectedKey = Encoding.Unicode.GetBytes(CodeHelper.ResCode + name);
        var stream = KeyStream(type, keyLength * 2 + 5);

        Assert.Equal(keyLength, expectedKey.Length);
        Assert.Equal(expectedKey, stream[..keyLength]);
        Assert.Equal(expectedKey, stream[keyLength..(2 * keyLength)]);
        Assert.Equal(stream[0], stream[keyLength]);
        // An ASCII character has a zero high byte in little-endian UTF-16, so the odd positions of
        // the key are 0.
        Assert.All(Enumerable.Range(0, keyLength / 2), i => Assert.Equal(0, stream[2 * i + 1]));
    }

    [Fact]
    public void The_two_keys_share_the_phrase_bytes_and_differ_from_byte_66()
    {
        var data = new byte[100];
        new Random(3).NextBytes(data);

        // CodeBytes changes the array it is given, so each call gets its own clone of the data.
        var lua = CodeHelper.CodeBytes((byte[])data.Clone(), CodeType.Lua);
        var config = CodeHelper.CodeBytes((byte[])data.Clone(), CodeType.Config);

        // The 33 characters of the phrase fill bytes 0 to 65. Byte 66 is the first of the type
        // name, "L" against "C", over the same data byte.
        Assert.Equal(lua[..66], config[..66]);
        Assert.NotEqual(lua[66], config[66]);
    }

    [Theory]
    [InlineData(CodeType.Lua, 0)]
    [InlineData(CodeType.Lua, 1)]
    [InlineData(CodeType.Lua, 1000)]
    [InlineData(CodeType.Config, 333)]
    public void Scrambling_works_in_place_and_twice_gives_the_bytes_back(CodeType type, int length)
    {
        var original = new byte[length];
        new Random(length).NextBytes(original);
        var buffer = (byte[])original.Clone();

        var once = CodeHelper.CodeBytes(buffer, type);
        // Must be worked out before the second call: once is the buffer itself, which that call
        // overwrites. An empty buffer has nothing to change.
        bool changed = length == 0 || !once.SequenceEqual(original);
        var twice = CodeHelper.CodeBytes(buffer, type);

        Assert.Same(buffer, once);
        Assert.Same(buffer, twice);
        Assert.True(changed);
        Assert.Equal(original, twice);
    }

    // the source lines, then the text written back (after the byte-order mark)
    public static TheoryData<string[], string> Sources => new()
    {
        { ["local a = 1 -- the count"], "local a = 1 \n" },
        { ["print(\"a--b\") -- kept: a quote comes first"], "print(\"a--b\") -- kept: a quote comes first\n" },
        { ["print('x') -- kept too"], "print('x') -- kept too\n" },
        { ["x = 1 --[[ inline ]] y = 2"], "x = 1  y = 2\n" },
        { ["x = 1 --[[ one ]] y --[[ two ]] z -- end"], "x = 1  y \n" },
        { ["a = 1 --[[ opens", "inside", "still ]] b = 2 ]] c -- note"], "a = 1 \n b = 2  c \n" },
        { ["--[[", "all comment", "]]", "-- a line comment", "  -- indented"], "" },
        { ["", "   ", "\t\t", "f()", ""], "f()\n" },
        { ["  return t  "], "  return t  \n" },
    };

    /// <summary>
    /// A quote earlier on the line keeps a line comment in place, while a block comment can be cut
    /// from the middle of a line or across several. Spaces left before a cut comment stay, so
    /// "local a = 1 -- the count" keeps one at its end.
    /// </summary>
    [Theory]
    [MemberData(nameof(Sources))]
    public void CutLuaCode_drops_comments_and_blank_lines_and_writes_utf8_with_a_mark(string[] lines, string expected)
    {
        var path = Path.Combine(TestFolders.Root, "cut-" + Guid.NewGuid().ToString("N") + ".lua");
        File.WriteAllLines(path, lines, new UTF8Encoding(false));
        try
        {
            CodeHelper.CutLuaCode(path);

            var bytes = File.ReadAllBytes(path);
            // The source was written without a mark, so these three bytes come from CutLuaCode.
            Assert.Equal(Encoding.UTF8.GetPreamble(), bytes[..3]);
            Assert.Equal(expected, Encoding.UTF8.GetString(bytes, 3, bytes.Length - 3));
        }
        finally
        {
            File.Delete(path);
        }
    }

    [Fact]
    public void CutLuaCode_of_a_missing_file_creates_nothing()
    {
        var path = Path.Combine(TestFolders.Root, "missing.lua");

        CodeHelper.CutLuaCode(path);

        Assert.False(File.Exists(path));
    }
}
