using BenchmarkDotNet.Attributes;
using Velmora.Bench.Running;

namespace Velmora.Bench.Measures;

/// <summary>
/// Cutting a 64 MiB stream of frames of mixed sizes (mostly small messages, some of a few KiB, a few near
/// the 32 KiB limit) into bodies, fed to the splitter in 32 KiB reads as a socket delivers them, against
/// Buffer.BlockCopy of the same bytes read by read. One operation is the whole stream.
/// </summary>
[Measure("frame-split", Operation = "stream", ThroughputUnit = "MiB/s", UnitsPerOperation = StreamMiB)]
public class FrameSplitMeasure
{
    private const int StreamMiB = 64;
    private const int ReadSize = 32 * 1024;
    private const int Seed = 5;

    private byte[] _stream = null!;
    private byte[] _copy = null!;
    private ByteBuffer _remainder = null!;
    private Action<byte[]> _onFrame = null!;
    private long _bodyBytes;

    [GlobalSetup]
    public void Setup()
    {
        _stream = FrameStream.Build(StreamMiB * 1024 * 1024, new Random(Seed));
        _copy = new byte[_stream.Length];
        _remainder = new ByteBuffer(ReadSize);
        _onFrame = body => _bodyBytes += body.Length;
    }

    [Benchmark(Baseline = true)]
    public int BlockCopy()
    {
        for (int at = 0; at < _stream.Length; at += ReadSize)
            Buffer.BlockCopy(_stream, at, _copy, at, Math.Min(ReadSize, _stream.Length - at));
        return _copy[^1];
    }

    [Benchmark]
    public long Split()
    {
        _bodyBytes = 0;
        for (int at = 0; at < _stream.Length; at += ReadSize)
            FrameSplitter.Split(_remainder, _stream.AsMemory(at, Math.Min(ReadSize, _stream.Length - at)), _onFrame);
        return _bodyBytes;
    }
}
