using System.Net;
using System.Net.Sockets;

namespace Ombrel.Bench.Obj;

/// <summary>A local HTTP server for the files of one folder (streamed from disk, with their Content-Length), as a box serves a model.</summary>
internal static class ModelServer
{
    /// <summary>Serves the folder; <paramref name="address"/> is its address, ending in "/".</summary>
    public static HttpListener Serve(string folder, out string address)
    {
        using var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        var port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        address = $"http://127.0.0.1:{port}/";
        var listener = new HttpListener();
        listener.Prefixes.Add(address);
        listener.Start();
        _ = Task.Run(async () =>
        {
            while (listener.IsListening)
            {
                var context = await listener.GetContextAsync();
                var file = Path.Combine(folder, Path.GetFileName(Uri.UnescapeDataString(context.Request.Url!.AbsolutePath)));
                if (!File.Exists(file))
                {
                    context.Response.StatusCode = 404;
                    context.Response.Close();
                    continue;
                }

                await using var body = File.OpenRead(file);
                context.Response.ContentLength64 = body.Length;
                await body.CopyToAsync(context.Response.OutputStream);
                context.Response.Close();
            }
        });
        return listener;
    }
}
