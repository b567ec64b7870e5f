using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Ombrel.Tests.Support;

/// <summary>How a <see cref="FaultServer"/> answers every request.</summary>
public enum Fault
{
    /// <summary>Nothing listens: the connection is refused.</summary>
    Refused,
    NotFound,
    ServerError,

    /// <summary>200 with bytes that are no format at all.</summary>
    GarbageOk,

    /// <summary>A Content-Length of 4 KB, then 100 bytes and the connection closed.</summary>
    Truncated,

    /// <summary>200 with 3 MB of text.</summary>
    HugeBody,

    /// <summary>A chunked body whose connection closes after its first chunk.</summary>
    ClosesMidBody,
}

/// <summary>An HTTP server on 127.0.0.1 that answers every request with one kind of failure, for the screens that fetch.</summary>
public sealed class FaultServer : IDisposable
{
    private readonly TcpListener _listener = new(IPAddress.Loopback, 0);
    private readonly Fault _fault;
    private readonly int _port;

    public FaultServer(Fault fault)
    {
        _fault = fault;
        _listener.Start();
        _port = ((IPEndPoint)_listener.LocalEndpoint).Port;
        if (fault == Fault.Refused)
        {
            // The port was free a moment ago and nothing listens on it now.
            _listener.Stop();
            return;
        }

        _ = AcceptAsync();
    }

    public string Address => "http://127.0.0.1:" + _port.ToString(System.Globalization.CultureInfo.InvariantCulture);

    public void Dispose() => _listener.Stop();

    private async Task AcceptAsync()
    {
        while (true)
        {
            TcpClient client;
            try
            {
                client = await _listener.AcceptTcpClientAsync();
            }
            catch (Exception e) when (e is SocketException or ObjectDisposedException or InvalidOperationException)
            {
                return;
            }

            _ = AnswerAsync(client);
        }
    }

    private async Task AnswerAsync(TcpClient client)
    {
        using (client)
        {
            try
            {
                var stream = client.GetStream();
                await ReadHeadAsync(stream);
                await stream.WriteAsync(Encoding.Latin1.GetBytes(_fault switch
                {
                    Fault.NotFound => Whole("404 Not Found", "not here\n"),
                    Fault.ServerError => Whole("500 Internal Server Error", "broken\n"),
                    Fault.GarbageOk => Whole("200 OK", "\u0001\u0002garbage }{ <<>> \u00ff\u00fe......\n"),
                    Fault.Truncated => Head("200 OK", "Content-Length: 4096") + new string('a', 100),
                    Fault.HugeBody => Whole("200 OK", new string('x', 3 * 1024 * 1024)),
                    _ => Head("200 OK", "Transfer-Encoding: chunked") + "10\r\n<texte>Bonjour \r\n",
                }));
            }
            catch (Exception e) when (e is IOException or SocketException or ObjectDisposedException)
            {
                // The client gave up first: nothing to answer.
            }
        }
    }

    // One byte a character (Latin-1), so the length is the body's.
    private static string Whole(string status, string body) =>
        Head(status, "Content-Length: " + body.Length.ToString(System.Globalization.CultureInfo.InvariantCulture)) + body;

    private static string Head(string status, string header) =>
        "HTTP/1.1 " + status + "\r\nContent-Type: text/plain\r\n" + header + "\r\nConnection: close\r\n\r\n";

    private static async Task ReadHeadAsync(NetworkStream stream)
    {
        var seen = new StringBuilder();
        var buffer = new byte[1024];
        while (!seen.ToString().Contains("\r\n\r\n", StringComparison.Ordinal) && await stream.ReadAsync(buffer) is > 0 and var n)
        {
            seen.Append(Encoding.ASCII.GetString(buffer, 0, n));
        }
    }
}
