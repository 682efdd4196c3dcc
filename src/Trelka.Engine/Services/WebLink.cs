namespace Trelka.Engine;

/// <summary>
/// The one rule for an address the program hands to the desktop's browser: an absolute http or
/// https address with a host, no user name or password in it, of a sane length. Anything else
/// (a file, a program, a script, an address with spaces or control characters) is refused.
/// </summary>
public static class WebLink
{
    public const int MaxLength = 2048;

    /// <summary>Whether <paramref name="url"/> may be opened; <paramref name="uri"/> is then the address in its escaped form.</summary>
    public static bool TryParse(string? url, out Uri uri)
    {
        uri = null!;
        if (string.IsNullOrEmpty(url) || url.Length > MaxLength)
            return false;
        foreach (char c in url)
            if (char.IsControl(c) || char.IsWhiteSpace(c))
                return false;
        if (!Uri.TryCreate(url, UriKind.Absolute, out var parsed))
            return false;
        if (parsed.Scheme != Uri.UriSchemeHttp && parsed.Scheme != Uri.UriSchemeHttps)
            return false;
        if (parsed.Host.Length == 0 || parsed.UserInfo.Length > 0)
            return false;
        uri = parsed;
        return true;
    }
}
