using System.Net;

namespace AirtimeRush;

/// <summary>
/// Which addresses the game may fetch or open: absolute http(s) only, https for every host but the
/// loopback addresses, no user name or password in the address, no control characters or spaces.
/// </summary>
public static class UrlPolicy
{
    public const int MaxLength = 2048;

    /// <summary>The address parsed, or null with the reason when it is not one the game uses.</summary>
    public static Uri? Check(string? address, out string reason)
    {
        reason = "";
        if (string.IsNullOrEmpty(address)) { reason = "empty address"; return null; }
        if (address.Length > MaxLength) { reason = "address too long"; return null; }
        foreach (char c in address)
        {
            if (char.IsControl(c) || char.IsWhiteSpace(c)) { reason = "control character or space in the address"; return null; }
        }
        if (!Uri.TryCreate(address, UriKind.Absolute, out var uri)) { reason = "not an absolute address"; return null; }
        if (uri.Scheme != Uri.UriSchemeHttps && uri.Scheme != Uri.UriSchemeHttp) { reason = "scheme " + uri.Scheme + " is not http or https"; return null; }
        if (uri.UserInfo.Length > 0) { reason = "user name in the address"; return null; }
        if (uri.Host.Length == 0) { reason = "no host"; return null; }
        if (uri.Scheme == Uri.UriSchemeHttp && !IsLoopback(uri)) { reason = "plain http to a host that is not this machine"; return null; }
        return uri;
    }

    public static bool IsAllowed(string? address) => Check(address, out _) != null;

    /// <summary>127.0.0.0/8, [::1] and "localhost".</summary>
    public static bool IsLoopback(Uri uri)
    {
        if (uri.HostNameType == UriHostNameType.Dns) return string.Equals(uri.Host, "localhost", StringComparison.OrdinalIgnoreCase);
        return IPAddress.TryParse(uri.IdnHost.Trim('[', ']'), out var ip) && IPAddress.IsLoopback(ip);
    }

    /// <summary>A redirect may only stay on the host it came from (and keep to the rules above).</summary>
    public static bool IsSameHost(Uri from, Uri to) =>
        string.Equals(from.IdnHost, to.IdnHost, StringComparison.OrdinalIgnoreCase);
}
