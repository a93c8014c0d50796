using System.Net;
using System.Net.Sockets;
using System.Text;
using System.Text.Json;
using OrvUtil;
using Platform.Net;

namespace Support;

/// <summary>
/// A game server played by the test, behind the fixture's scripted HTTP: requests are deciphered
/// with the fixture's key and handed to <see cref="Reply"/> by service and plain text; its answer
/// goes back enciphered (null answers 500). Every request is kept, deciphered.
/// </summary>
public sealed class ScriptedServer
{
    public ScriptedServer(GameFixture game)
    {
        game.Http.Handler = Handle;
    }

    /// <summary>Service name and deciphered request to the plain reply (null for a 500).</summary>
    public Func<string, string, string?> Reply { get; set; } = (_, _) => null;

    public List<(string Service, string Request)> Requests { get; } = [];

    /// <summary>Answers "time" with this many seconds when set.</summary>
    public long? ServerTime { get; set; }

    private HttpReply Handle(HttpCall call)
    {
        var service = call.Url[(call.Url.LastIndexOf('/') + 1)..].Replace(".php", "", StringComparison.Ordinal);
        string data;
        if (call.Fields.Count > 0)
        {
            data = call.Fields.First(f => f.Key == "data").Value;
        }
        else
        {
            data = JsonDocument.Parse(call.Body).RootElement.GetProperty("data").GetString()!;
        }

        var plain = MyCrypt.AESDecrypt256(data, GameFixture.ServerKey, 32).TrimEnd('\0');
        Requests.Add((service, plain));
        var reply = service == "time" && ServerTime is { } t ? "{\"serverTime\":" + t + "}" : Reply(service, plain);
        return reply is null ? new HttpReply(500, "", "HTTP 500") : new HttpReply(200, MyCrypt.AESEncrypt256(reply, GameFixture.ServerKey, 32), null);
    }
}

/// <summary>
/// A raw HTTP peer on 127.0.0.1 for transport faults: it answers every request with the scripted
/// status and body, or holds the connection open without a word when <see cref="Stall"/> is set.
/// </summary>
public sealed class RawHttpPeer : IDisposable
{
    private readonly TcpListener _listener = new(IPAddress.Loopback, 0);
    private readonly CancellationTokenSource _stop = new();
    private readonly List<TcpClient> _held = [];

    public RawHttpPeer()
    {
        _listener.Start();
        _ = Task.Run(Serve);
    }

    public string BaseUrl => $"http://127.0.0.1:{((IPEndPoint)_listener.LocalEndpoint).Port}/";

    public int Status { get; set; } = 200;

    public string Body { get; set; } = "";

    public bool Stall { get; set; }

    /// <summary>An address where nothing listens (a port just closed).</summary>
    public static string ClosedPortUrl()
    {
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        var port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        return $"http://127.0.0.1:{port}/";
    }

    public void Dispose()
    {
        _stop.Cancel();
        _listener.Stop();
        lock (_held)
        {
            foreach (var c in _held)
            {
                c.Dispose();
            }
        }
    }

    private async Task Serve()
    {
        while (!_stop.IsCancellationRequested)
        {
            TcpClient client;
            try
            {
                client = await _listener.AcceptTcpClientAsync(_stop.Token);
            }
            catch (Exception e) when (e is OperationCanceledException or SocketException or ObjectDisposedException)
            {
                return;
            }

            lock (_held)
            {
                _held.Add(client);
            }

            _ = Task.Run(() => Answer(client));
        }
    }

    private async Task Answer(TcpClient client)
    {
        try
        {
            var stream = client.GetStream();
            var buffer = new byte[64 * 1024];
            var text = new StringBuilder();
            int headerEnd;
            while ((headerEnd = text.ToString().IndexOf("\r\n\r\n", StringComparison.Ordinal)) < 0)
            {
                var n = await stream.ReadAsync(buffer, _stop.Token);
                if (n == 0)
                {
                    return;
                }

                text.Append(Encoding.Latin1.GetString(buffer, 0, n));
            }

            if (Stall)
            {
                await Task.Delay(Timeout.Infinite, _stop.Token);
            }

            var body = Encoding.UTF8.GetBytes(Body);
            var head = $"HTTP/1.1 {Status} X\r\nContent-Type: text/plain\r\nContent-Length: {body.Length}\r\nConnection: close\r\n\r\n";
            await stream.WriteAsync(Encoding.ASCII.GetBytes(head), _stop.Token);
            await stream.WriteAsync(body, _stop.Token);
            await stream.FlushAsync(_stop.Token);
        }
        catch (Exception e) when (e is OperationCanceledException or IOException or SocketException or ObjectDisposedException)
        {
        }
    }
}
