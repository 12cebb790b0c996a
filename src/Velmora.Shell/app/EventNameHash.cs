using System.IO.Hashing;
using System.Text;

/// <summary>
/// The id of an event given by name: XxHash32 (seed 0) of the name's UTF-8 bytes, read as a signed
/// 32-bit number. It is the same in every process and on every machine, unlike string.GetHashCode.
/// </summary>
public static class EventNameHash
{
    private const int StackLimit = 256;

    public static int Of(string name)
    {
        int length = Encoding.UTF8.GetMaxByteCount(name.Length);
        Span<byte> bytes = length <= StackLimit ? stackalloc byte[StackLimit] : new byte[length];
        int written = Encoding.UTF8.GetBytes(name, bytes);
        return unchecked((int)XxHash32.HashToUInt32(bytes[..written]));
    }
}
