using System.Net;
using System.Net.Sockets;
using BenchmarkDotNet.Attributes;

namespace Velmora.Bench.Measures;

/// <summary>
/// Messages through a loopback echo server: 10,000 frames with a 64-byte body, sent in windows of 500, each
/// window awaited back whole. Both sides send one frame per call and read the echo while they send, as a
/// game client must. The baseline is a raw socket read by a thread of its own in blocking reads that only
/// count bytes, written to frame by frame, or (for a transport that gathers its queued sends into one write,
/// <see cref="GathersWrites"/>) through a writer thread that does the same; the measured side is a
/// transport, which also cuts the echoed stream into messages and hands each on. One operation is the
/// 10,000 messages.
/// </summary>
public abstract class TcpEchoMeasure
{
    protected const int Messages = 10_000;

    private const int Window = 500;
    private const int BodyLength = 64;
    private const int FrameLength = BodyLength + 2;
    private const int ReadSize = 64 * 1024;
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(30);

    private readonly byte[] _frame = new byte[FrameLength];
    private readonly ManualResetEventSlim _windowBack = new();
    private EchoServer _server = null!;
    private Socket _raw = null!;
    private Thread _rawReader = null!;
    private GatheringSocketWriter? _rawWriter;
    private long _rawBytes;
    private int _received;
    private int _expected;

    [GlobalSetup]
    public void Setup()
    {
        _frame[0] = FrameLength >> 8;
        _frame[1] = FrameLength & 0xFF;
        _server = new EchoServer();
        _raw = new Socket(SocketType.Stream, ProtocolType.Tcp) { NoDelay = true };
        _raw.Connect(_server.EndPoint);
        _rawReader = new Thread(ReadRaw) { IsBackground = true, Name = "raw echo reader" };
        _rawReader.Start();
        if (GathersWrites)
            _rawWriter = new GatheringSocketWriter(_raw);
        Connect(_server.EndPoint);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        Disconnect();
        _rawWriter?.Dispose();
        _raw.Dispose();
        _rawReader.Join(Patience);
        _server.Dispose();
    }

    [Benchmark(Baseline = true)]
    public int RawSocketEcho() => _rawWriter is { } writer ? Echo(writer.Send) : Echo(frame => _raw.Send(frame));

    /// <summary>The transport gathers the frames queued meanwhile into one write; so does the baseline then.</summary>
    protected virtual bool GathersWrites => false;

    [Benchmark]
    public int TransportEcho() => Echo(Send);

    protected abstract void Connect(IPEndPoint server);

    protected abstract void Send(byte[] frame);

    protected abstract void Disconnect();

    /// <summary>The transport's receiving side reports each message here.</summary>
    protected void OnMessage(byte[] body) => Arrived(Interlocked.Increment(ref _received));

    /// <summary>Waits for a transport's connect.</summary>
    protected static void WaitFor(Func<bool> connected, string what)
    {
        if (!SpinWait.SpinUntil(connected, Patience))
            throw new TimeoutException("no connection: " + what);
    }

    private int Echo(Action<byte[]> send)
    {
        _received = 0;
        Interlocked.Exchange(ref _rawBytes, 0);
        for (int sent = 0; sent < Messages; sent += Window)
        {
            _windowBack.Reset();
            Volatile.Write(ref _expected, sent + Window);
            for (int i = 0; i < Window; i++)
                send(_frame);
            if (!_windowBack.Wait(Patience))
                throw new TimeoutException($"only part of {sent + Window} messages came back");
        }
        return Messages;
    }

    private void Arrived(int messages)
    {
        if (messages >= Volatile.Read(ref _expected))
            _windowBack.Set();
    }

    private void ReadRaw()
    {
        var buffer = new byte[ReadSize];
        try
        {
            int read;
            while ((read = _raw.Receive(buffer)) > 0)
                Arrived((int)(Interlocked.Add(ref _rawBytes, read) / FrameLength));
        }
        catch (Exception e) when (e is SocketException or ObjectDisposedException)
        {
            // the benchmark closed the socket
        }
    }
}
