using System.Net.Sockets;
using System.Text;

namespace Ombrel.Tests.Box;

/// <summary>
/// Sends a request line exactly as written: HttpClient would clean "../" and escapes out of the path first,
/// which is what a hostile client does not do.
/// </summary>
public static class RawHttp
{
    public static async Task<(int Status, string Body)> GetAsync(Uri server, string rawTarget, string method = "GET")
    {
        using var tcp = new TcpClient();
        await tcp.ConnectAsync(server.Host, server.Port);
        await using var stream = tcp.GetStream();
        var request = $"{method} {rawTarget} HTTP/1.1\r\nHost: {server.Authority}\r\nConnection: close\r\n\r\n";
        await stream.WriteAsync(Encoding.ASCII.GetBytes(request));
        using var reader = new StreamReader(stream, Encoding.UTF8);
        var response = await reader.ReadToEndAsync();
        var statusLine = response[..response.IndexOf('\r', StringComparison.Ordinal)];
        var status = int.Parse(statusLine.Split(' ')[1], System.Globalization.CultureInfo.InvariantCulture);
        var bodyStart = response.IndexOf("\r\n\r\n", StringComparison.Ordinal);
        return (status, bodyStart < 0 ? "" : response[(bodyStart + 4)..]);
    }
}
