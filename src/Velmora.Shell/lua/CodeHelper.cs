using System.Text;

namespace Res;

/// <summary>
/// Scrambles and unscrambles packed code with a repeating key made from <see cref="ResCode"/> and the
/// code type's name, and strips the comments and blank lines of Lua source files.
/// </summary>
public static class CodeHelper
{
    /// <summary>The pass phrase of both keys: 33 printable ASCII characters. The packer scrambles with this same constant.</summary>
    public const string ResCode = "Vm7#qLp2!xR9@tKe4$wZ6^nB1&cH8*jD3";

    private const string BlockOpen = "--[[";
    private const string BlockClose = "]]";
    private const string LineComment = "--";

    private static readonly StringBuilder strBuilder = new();

    /// <summary>XORs <paramref name="data"/> in place with the type's key, restarting the key at its end; applying it twice restores the bytes.</summary>
    public static byte[] CodeBytes(byte[] data, CodeType codeType)
    {
        var key = GetCodePW(codeType);
        for (int j = 0; j < data.Length; j++)
            data[j] ^= key[j % key.Length];
        return data;
    }

    /// <summary>Rewrites the Lua file at <paramref name="path"/> without comments and blank lines, as UTF-8 with a byte-order mark; no file, no change.</summary>
    public static void CutLuaCode(string path)
    {
        if (!File.Exists(path))
            return;
        strBuilder.Clear();
        bool inBlock = false;
        foreach (var line in File.ReadAllLines(path, Encoding.UTF8))
        {
            try
            {
                if (inBlock)
                {
                    int close = line.IndexOf(BlockClose, StringComparison.Ordinal);
                    if (close < 0)
                        continue;
                    AddText(line[close..].Replace(BlockClose, string.Empty, StringComparison.Ordinal));
                    inBlock = false;
                }
                else if (line.IndexOf(BlockOpen, StringComparison.Ordinal) is var open and >= 0)
                {
                    int close = line.IndexOf(BlockClose, StringComparison.Ordinal);
                    inBlock = close < 0;
                    AddText(line[..open] + (inBlock ? string.Empty : line[(close + BlockClose.Length)..]));
                }
                else
                {
                    // AddText cuts the line comment
                    AddText(line);
                }
            }
            catch (Exception e)
            {
                Log.Error(e.Message);
            }
        }
        File.WriteAllText(path, strBuilder.ToString(), new UTF8Encoding(encoderShouldEmitUTF8Identifier: true));
    }

    /// <summary>The pass phrase and the type's name as UTF-16 little-endian bytes, no byte-order mark.</summary>
    private static byte[] GetCodePW(CodeType codeType) => Encoding.Unicode.GetBytes(ResCode + codeType.ToString());

    /// <summary>The line before its "--", unless a quote comes before the dashes (they may be inside a string).</summary>
    private static string CutTextNote(string text)
    {
        int dashes = text.IndexOf(LineComment, StringComparison.Ordinal);
        if (dashes < 0)
            return text;
        var code = text[..dashes];
        return code.Contains('"') || code.Contains('\'') ? text : code;
    }

    /// <summary>Appends the line, its comment cut, unless nothing but blanks, tabs and line breaks is left.</summary>
    private static void AddText(string text)
    {
        var cut = CutTextNote(text);
        if (cut.Trim().Replace("\t", string.Empty, StringComparison.Ordinal).Replace("\r", string.Empty, StringComparison.Ordinal)
            .Replace("\n", string.Empty, StringComparison.Ordinal).Length == 0)
            return;
        strBuilder.Append(cut).Append('\n');
    }
}
