namespace Velmora.Bench.Measures;

/// <summary>A stream of whole frames of mixed sizes, as a game server sends them, to at least a given length.</summary>
public static class FrameStream
{
    public static byte[] Build(int length, Random random)
    {
        var stream = new List<byte>(length + ushort.MaxValue);
        while (stream.Count < length)
        {
            var body = new byte[BodyLength(random)];
            random.NextBytes(body);
            stream.Add((byte)((body.Length + 2) >> 8));
            stream.Add((byte)(body.Length + 2));
            stream.AddRange(body);
        }
        return [.. stream];
    }

    // seven in ten small, a quarter a few KiB, one in twenty close to the frame limit
    private static int BodyLength(Random random) => random.Next(100) switch
    {
        < 70 => random.Next(8, 256),
        < 95 => random.Next(256, 4096),
        _ => random.Next(4096, FrameSplitter.MaxFrameLength - 2),
    };
}
