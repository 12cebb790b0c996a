using System.Net;
using Velmora.Bench.Running;

namespace Velmora.Bench.Measures;

/// <summary>
/// The echo through transport 0: the socket library on pipelines with the managers' framing adapter, which
/// writes the frames queued meanwhile in one go; its baseline gathers its writes alike.
/// </summary>
[Measure("tcp-echo-0", Operation = "10k messages", ThroughputUnit = "msg/s", UnitsPerOperation = Messages)]
public class TcpEcho0Measure : TcpEchoMeasure
{
    private TcpConnection _connection = null!;

    protected override bool GathersWrites => true;

    protected override void Connect(IPEndPoint server)
    {
        _connection = new TcpConnection(new TcpManagerPackage());
        // Matches the raw baseline socket, which also sets NoDelay, so Nagle's algorithm holds
        // back small frames on neither side.
        _connection.Connected += () => _connection.Socket.NoDelay = true;
        _connection.MessageReceived += OnMessage;
        _connection.Connect(server);
        WaitFor(() => _connection.IsConnected, nameof(TcpConnection));
    }

    protected override void Send(byte[] frame) => _connection.Send(frame);

    protected override void Disconnect() => _connection.Dispose();
}
