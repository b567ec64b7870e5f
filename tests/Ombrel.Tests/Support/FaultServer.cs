using System.Collections.Concurrent;
using System.Globalization;
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Ombrel.Tests.Support;

/// <summary>How a <see cref="FaultServer"/> answers a request.</summary>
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

    /// <summary>The headers and the body's first bytes, then one byte at a time, slowly, for ever.</summary>
    Trickle,

    /// <summary>The headers and the body's first bytes, then nothing.</summary>
    Stalls,

    /// <summary>The request is read and never answered.</summary>
    NeverAnswers,

    /// <summary>The whole body, 200, but late.</summary>
    Late,
}

/// <summary>
/// An HTTP server on 127.0.0.1 that answers every request with one kind of failure, for the screens that fetch.
/// Paths given to <see cref="Serve"/> are answered properly, so that one file of a set can fail alone.
/// </summary>
public sealed class FaultServer : IDisposable
{
    /// <summary>Every failure, for the test tables of the screens that fetch (a late answer is none: it arrives).</summary>
    public static readonly Fault[] Every = Enum.GetValues<Fault>().Where(f => f != Fault.Late).ToArray();

    private readonly TcpListener _listener = new(IPAddress.Loopback, 0);
    private readonly CancellationTokenSource _stop = new();
    private readonly ConcurrentDictionary<string, byte[]> _served = new(StringComparer.Ordinal);
    private readonly Fault _fault;
    private readonly string _body;
    private readonly TimeSpan _delay;
    private readonly TimeSpan _trickleEvery;
    private readonly int _port;
    private int _requests;
    private int _faulted;

    /// <param name="fault">How every request that is not <see cref="Serve">served</see> is answered.</param>
    /// <param name="body">The body of a <see cref="Fault.Late"/> answer.</param>
    /// <param name="delay">How late a <see cref="Fault.Late"/> answer comes.</param>
    /// <param name="trickleEvery">Time between the bytes of a <see cref="Fault.Trickle"/>: a second unless told.</param>
    public FaultServer(Fault fault, string body = "", TimeSpan? delay = null, TimeSpan? trickleEvery = null)
    {
        (_fault, _body, _delay, _trickleEvery) = (fault, body, delay ?? TimeSpan.Zero, trickleEvery ?? TimeSpan.FromSeconds(1));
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

    public string Address => "http://127.0.0.1:" + _port.ToString(CultureInfo.InvariantCulture);

    /// <summary>Requests whose head arrived, served or not.</summary>
    public int Requests => Volatile.Read(ref _requests);

    /// <summary>Requests answered with the fault (or, for a slow fault, being answered).</summary>
    public int Faulted => Volatile.Read(ref _faulted);

    /// <summary>Answers this path (with its query, if any) with 200 and these bytes.</summary>
    public string Serve(string path, byte[] bytes)
    {
        _served[path] = bytes;
        return Address + path;
    }

    public void Dispose()
    {
        _stop.Cancel();
        _listener.Stop();
    }

    private async Task AcceptAsync()
    {
        while (true)
        {
            TcpClient client;
            try
            {
                client = await _listener.AcceptTcpClientAsync(_stop.Token);
            }
            catch (Exception e) when (e is SocketException or ObjectDisposedException or InvalidOperationException or OperationCanceledException)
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
                var path = await ReadPathAsync(stream);
                if (path is null)
                {
                    return;
                }

                Interlocked.Increment(ref _requests);
                if (_served.TryGetValue(path, out var bytes))
                {
                    await stream.WriteAsync(Latin1(Head("200 OK", "Content-Length: " + bytes.Length.ToString(CultureInfo.InvariantCulture))), _stop.Token);
                    await stream.WriteAsync(bytes, _stop.Token);
                    return;
                }

                Interlocked.Increment(ref _faulted);
                await AnswerWithFaultAsync(stream);
            }
            catch (Exception e) when (e is IOException or SocketException or ObjectDisposedException or OperationCanceledException)
            {
                // The client gave up first (a deadline, a cancel), or the test ended.
            }
        }
    }

    private async Task AnswerWithFaultAsync(NetworkStream stream)
    {
        switch (_fault)
        {
            case Fault.NeverAnswers:
                await Task.Delay(Timeout.InfiniteTimeSpan, _stop.Token);
                return;
            case Fault.Late:
                await Task.Delay(_delay, _stop.Token);
                var body = Encoding.UTF8.GetBytes(_body);
                await stream.WriteAsync(Latin1(Head("200 OK", "Content-Length: " + body.Length.ToString(CultureInfo.InvariantCulture))), _stop.Token);
                await stream.WriteAsync(body, _stop.Token);
                return;
            case Fault.Trickle or Fault.Stalls:
                await stream.WriteAsync(Latin1(Head("200 OK", "Content-Length: 5000") + "<ImageSeule>"), _stop.Token);
                await stream.FlushAsync(_stop.Token);
                while (true)
                {
                    await Task.Delay(_fault == Fault.Trickle ? _trickleEvery : Timeout.InfiniteTimeSpan, _stop.Token);
                    await stream.WriteAsync(" "u8.ToArray(), _stop.Token);
                }
        }

        await stream.WriteAsync(Latin1(_fault switch
        {
            Fault.NotFound => Whole("404 Not Found", "not here\n"),
            Fault.ServerError => Whole("500 Internal Server Error", "broken\n"),
            Fault.GarbageOk => Whole("200 OK", "\u0001\u0002garbage }{ <<>> \u00ff\u00fe......\n"),
            Fault.Truncated => Head("200 OK", "Content-Length: 4096") + new string('a', 100),
            Fault.HugeBody => Whole("200 OK", new string('x', 3 * 1024 * 1024)),
            _ => Head("200 OK", "Transfer-Encoding: chunked") + "10\r\n<texte>Bonjour \r\n",
        }), _stop.Token);
    }

    private static byte[] Latin1(string text) => Encoding.Latin1.GetBytes(text);

    // One byte a character (Latin-1), so the length is the body's.
    private static string Whole(string status, string body) =>
        Head(status, "Content-Length: " + body.Length.ToString(CultureInfo.InvariantCulture)) + body;

    private static string Head(string status, string header) =>
        "HTTP/1.1 " + status + "\r\nContent-Type: text/plain\r\n" + header + "\r\nConnection: close\r\n\r\n";

    /// <summary>Reads the request's head; its path, or null when the client left before sending it all.</summary>
    private async Task<string?> ReadPathAsync(NetworkStream stream)
    {
        var seen = new StringBuilder();
        var buffer = new byte[1024];
        while (!seen.ToString().Contains("\r\n\r\n", StringComparison.Ordinal))
        {
            var n = await stream.ReadAsync(buffer, _stop.Token);
            if (n == 0)
            {
                return null;
            }

            seen.Append(Encoding.ASCII.GetString(buffer, 0, n));
        }

        // "GET /path HTTP/1.1"
        var first = seen.ToString().Split("\r\n")[0].Split(' ');
        return first.Length >= 2 ? first[1] : "";
    }
}
