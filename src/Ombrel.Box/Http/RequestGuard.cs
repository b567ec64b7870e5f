using System.Diagnostics;
using System.Globalization;

namespace Ombrel.Box.Http;

/// <summary>
/// First stop of every request: logs one line when it ends (with the reason of a refusal), and turns away what the
/// box never serves (other methods than GET and HEAD, oversized queries, request bodies, ranges in other units than
/// bytes).
/// </summary>
internal sealed class RequestGuard(RequestDelegate next, Func<PathString, int> queryLimit, Action<string>? log)
{
    private const string RefusalKey = "ombrel.refusal";

    /// <summary>Why the request was turned away, for its log line.</summary>
    public static void Refused(HttpContext context, string reason) => context.Items[RefusalKey] = reason;

    public async Task InvokeAsync(HttpContext context)
    {
        var watch = Stopwatch.StartNew();
        try
        {
            var request = context.Request;
            // Methods are case-sensitive: "get" is not GET.
            if (request.Method is not ("GET" or "HEAD"))
            {
                context.Response.Headers.Allow = "GET, HEAD";
                await Reject(context, StatusCodes.Status405MethodNotAllowed, "Only GET and HEAD are served.");
            }
            else if (request.QueryString.Value is { } query && query.Length > queryLimit(request.Path))
            {
                Refused(context, "query of " + query.Length.ToString(CultureInfo.InvariantCulture) + " characters");
                await Reject(context, StatusCodes.Status414UriTooLong, TooLong(queryLimit(request.Path)));
            }
            else if (request.ContentLength > 0 || request.Headers.TransferEncoding.Count > 0)
            {
                await Reject(context, StatusCodes.Status413PayloadTooLarge, "Requests carry no body.");
            }
            else
            {
                // Ranges in any other unit than bytes are ignored, as HTTP says: the whole file is the answer.
                if (request.Headers.Range.Count > 0 && !IsByteRange(request.Headers.Range.ToString()))
                {
                    request.Headers.Remove("Range");
                }

                await next(context);
            }
        }
        finally
        {
            var reason = context.Items.TryGetValue(RefusalKey, out var why) ? " (" + why + ")" : "";
            log?.Invoke(string.Create(CultureInfo.InvariantCulture,
                $"{Printable(context.Request.Method)} {context.Request.Path.ToUriComponent()} {context.Response.StatusCode} {watch.ElapsedMilliseconds} ms{reason}"));
        }
    }

    private static bool IsByteRange(string range) =>
        range.TrimStart().StartsWith("bytes=", StringComparison.OrdinalIgnoreCase);

    private static string TooLong(int limit) => string.Create(CultureInfo.InvariantCulture,
        $"Adresse trop longue : la requête dépasse {limit} caractères.\nAddress too long: the query is over {limit} characters.");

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
