/*
 * Runs the base class's echo loop over MyTcpClient, whose received messages reach the shared
 * counter through OnMessage.
 */
using System.Net;
using Velmora.Bench.Running;

namespace Velmora.Bench.Measures;

/// <summary>The echo through transport 1: the own socket client with its asynchronous completions.</summary>
[Measure("tcp-echo-1", Operation = "10k messages", ThroughputUnit = "msg/s", UnitsPerOperation = Messages)]
public class TcpEcho1Measure : TcpEchoMeasure
{
    private MyTcpClient _client = null!;

    protected override void Connect(IPEndPoint server)
    {
        _client = new MyTcpClient();
        _client.OnReceive += OnMessage;
        _client.ConnectToGameServer(server);
        // Holds setup back until the client is connected, or throws TimeoutException after 30
        // seconds.
        WaitFor(() => _client.IsConnected, nameof(MyTcpClient));
    }

    protected override void Send(byte[] frame) => _client.Send(frame);

    protected override void Disconnect() => _client.OnDistroy();
}
