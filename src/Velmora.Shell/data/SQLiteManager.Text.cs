using System.Text;
using Velmora.Engine;

// Text helpers for the scripts; no database needed. A null or empty argument gives null.
public sealed partial class SQLiteManager
{
    /// <summary>The UTF-8 bytes of <paramref name="str"/>; their hexadecimal dump and count go to the engine log.</summary>
    public byte[]? getBytes(string str)
    {
        if (Hotfix.TryInvoke(__Hotfix0_getBytes, out byte[]? overridden, this, str))
            return overridden;
        if (string.IsNullOrEmpty(str))
            return null;
        var bytes = Encoding.UTF8.GetBytes(str);
        EngineLog.Log(BitConverter.ToString(bytes));
        EngineLog.Log(bytes.Length);
        return bytes;
    }

    public string? getStrs(byte[] str)
    {
        if (Hotfix.TryInvoke(__Hotfix0_getStrs, out string? overridden, this, str))
            return overridden;
        return str is null || str.Length == 0 ? null : Encoding.UTF8.GetString(str);
    }

    public string? getStrBase64(string str)
    {
        if (Hotfix.TryInvoke(__Hotfix0_getStrBase64, out string? overridden, this, str))
            return overridden;
        return string.IsNullOrEmpty(str) ? null : Convert.ToBase64String(Encoding.UTF8.GetBytes(str));
    }

    /// <summary>The UTF-8 text of Base64 <paramref name="str"/>; malformed Base64 raises an error to the caller.</summary>
    public string? getBase64Str(string str)
    {
        if (Hotfix.TryInvoke(__Hotfix0_getBase64Str, out string? overridden, this, str))
            return overridden;
        return string.IsNullOrEmpty(str) ? null : Encoding.UTF8.GetString(Convert.FromBase64String(str));
    }

    public string? getByteBase64(byte[] bytes)
    {
        if (Hotfix.TryInvoke(__Hotfix0_getByteBase64, out string? overridden, this, bytes))
            return overridden;
        return bytes is null || bytes.Length == 0 ? null : Convert.ToBase64String(bytes);
    }

    /// <summary>The bytes of Base64 <paramref name="str"/>; malformed Base64 raises an error to the caller.</summary>
    public byte[]? getBase64Byte(string str)
    {
        if (Hotfix.TryInvoke(__Hotfix0_getBase64Byte, out byte[]? overridden, this, str))
            return overridden;
        return string.IsNullOrEmpty(str) ? null : Convert.FromBase64String(str);
    }
}
