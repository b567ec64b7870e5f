using System.Diagnostics;
using System.Globalization;

namespace Ombrel.Box.Http;

/// <summary>
/// First stop of every request: logs one line when it ends, and turns away what the box never serves
/// (other methods than GET and HEAD, oversized queries, request bodies).
/// </summary>
internal sealed class RequestGuard(RequestDelegate next, int maxQueryLength, Action<string>? log)
{
    public async Task InvokeAsync(HttpContext context)
    {
        var watch = Stopwatch.StartNew();
        try
        {
            var request = context.Request;
            if (!HttpMethods.IsGet(request.Method) && !HttpMethods.IsHead(request.Method))
            {
                context.Response.Headers.Allow = "GET, HEAD";
                await Reject(context, StatusCodes.Status405MethodNotAllowed, "Only GET and HEAD are served.");
            }
            else if (request.QueryString.Value is { } query && query.Length > maxQueryLength)
            {
                await Reject(context, StatusCodes.Status414UriTooLong, "Query too long.");
            }
            else if (request.ContentLength > 0 || request.Headers.TransferEncoding.Count > 0)
            {
                await Reject(context, StatusCodes.Status413PayloadTooLarge, "Requests carry no body.");
            }
            else
            {
                await next(context);
            }
        }
        finally
        {
            log?.Invoke(string.Create(CultureInfo.InvariantCulture,
                $"{Printable(context.Request.Method)} {context.Request.Path.ToUriComponent()} {context.Response.StatusCode} {watch.ElapsedMilliseconds} ms"));
        }
    }

    private static Task Reject(HttpContext context, int status, string message)
    {
        context.Response.StatusCode = status;
        context.Response.ContentType = "text/plain; charset=utf-8";
        return context.Response.WriteAsync(message + "\n");
    }

    // A method name is a client's text; keep control characters out of the log.
    private static string Printable(string text) =>
        text.Length <= 16 && text.All(char.IsAsciiLetter) ? text : "?";
}
