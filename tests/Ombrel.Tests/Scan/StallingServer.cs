using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Ombrel.Tests.Scan;

/// <summary>
/// A small HTTP server on 127.0.0.1 that misbehaves on purpose: it sends its headers and a little of the body and
/// then stalls, or trickles a byte now and then, or answers whole but late.
/// </summary>
public sealed class StallingServer : IDisposable
{
    private readonly TcpListener _listener = new(IPAddress.Loopback, 0);
    private readonly CancellationTokenSource _stop = new();
    private readonly bool _trickle;
    private readonly TimeSpan? _delay;
    private readonly string? _body;
    private int _requests;

    /// <param name="trickle">One byte every 0.2 s for ever, rather than a stall after the first bytes.</param>
    /// <param name="delayBeforeBody">How long to wait before answering with <paramref name="body"/>.</param>
    /// <param name="body">When given, the whole answer, sent late; else headers and a stall.</param>
    public StallingServer(bool trickle, TimeSpan? delayBeforeBody = null, string? body = null)
    {
        (_trickle, _delay, _body) = (trickle, delayBeforeBody, body);
        _listener.Start();
        _ = AcceptAsync();
    }

    public string Address => "http://127.0.0.1:" + ((IPEndPoint)_listener.LocalEndpoint).Port;

    public int Requests => Volatile.Read(ref _requests);

    /// <summary>A port where nothing listens: a box that is switched off.</summary>
    public static int FreePort()
    {
        using var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        var port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        return port;
    }

    public void Dispose()
    {
        _stop.Cancel();
        _listener.Stop();
    }

    private async Task AcceptAsync()
    {
        try
        {
            while (!_stop.IsCancellationRequested)
            {
                var client = await _listener.AcceptTcpClientAsync(_stop.Token);
                _ = ServeAsync(client);
            }
        }
        catch (Exception ex) when (ex is OperationCanceledException or ObjectDisposedException or SocketException)
        {
        }
    }

    private async Task ServeAsync(TcpClient client)
    {
        using (client)
        {
            try
            {
                var stream = client.GetStream();
                var buffer = new byte[4096];
                var request = "";
                while (!request.Contains("\r\n\r\n", StringComparison.Ordinal))
                {
                    var read = await stream.ReadAsync(buffer, _stop.Token);
                    if (read == 0)
                    {
                        return;
                    }

                    request += Encoding.ASCII.GetString(buffer, 0, read);
                }

                Interlocked.Increment(ref _requests);
                if (_body is not null)
                {
                    await Task.Delay(_delay ?? TimeSpan.Zero, _stop.Token);
                    var bytes = Encoding.UTF8.GetBytes(_body);
                    await stream.WriteAsync(Encoding.ASCII.GetBytes("HTTP/1.1 200 OK\r\nContent-Type: text/plain\r\nContent-Length: " + bytes.Length + "\r\nConnection: close\r\n\r\n"), _stop.Token);
                    await stream.WriteAsync(bytes, _stop.Token);
                    return;
                }

                await stream.WriteAsync(Encoding.ASCII.GetBytes("HTTP/1.1 200 OK\r\nContent-Type: text/plain\r\nContent-Length: 5000\r\n\r\n<ImageSeule>"), _stop.Token);
                await stream.FlushAsync(_stop.Token);
                while (true)
                {
                    await Task.Delay(_trickle ? TimeSpan.FromSeconds(0.2) : TimeSpan.FromSeconds(60), _stop.Token);
                    await stream.WriteAsync(" "u8.ToArray(), _stop.Token);
                }
            }
            catch (Exception ex) when (ex is OperationCanceledException or IOException or ObjectDisposedException or SocketException)
            {
                // The client gave up (a deadline, a cancel) or the test ended.
            }
        }
    }
}
