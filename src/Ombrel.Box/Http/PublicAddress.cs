namespace Ombrel.Box.Http;

/// <summary>
/// The base address (scheme://host:port) that clients reach the box at, written into descriptors in place of
/// "{box}". A box on a school network is reached under its network address, so the request's Host is used when it
/// is a plain host name; anything else falls back to the address the box is bound to.
/// </summary>
internal static class PublicAddress
{
    public const string Placeholder = "{box}";

    public static string For(HttpRequest request, Uri bound)
    {
        var host = request.Host.Value;
        if (!string.IsNullOrEmpty(host) && host.Length <= 255 && host.All(IsHostChar))
        {
            return request.Scheme + "://" + host;
        }

        return bound.GetLeftPart(UriPartial.Authority);
    }

    private static bool IsHostChar(char c) => char.IsAsciiLetterOrDigit(c) || c is '.' or '-' or ':' or '[' or ']';
}
