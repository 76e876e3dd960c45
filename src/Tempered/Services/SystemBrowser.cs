namespace Tempered.Services;

/// <summary>
/// Opens web pages (privacy pages) in the system browser. Only absolute http and https addresses go out;
/// anything else (file:, javascript:, a bare word, control characters) is refused and logged. The address
/// is handed to the platform opener whole, as one argument, never through a shell.
/// </summary>
public static class SystemBrowser
{
    public const int MaxLength = 2048;

    /// <summary>The host's opener; without one (headless), addresses are only logged.</summary>
    public static IBrowserOpener opener;

    /// <summary>Opens <paramref name="address"/>; false when it was refused or the opener failed.</summary>
    public static bool Open(string address)
    {
        if (!IsWebAddress(address, out string why))
        {
            Log.Warn($"[Browser] refused to open '{Printable(address)}': {why}");
            return false;
        }
        var o = opener;
        if (o == null)
        {
            Log.Info($"[Browser] no system browser on this host; not opening {address}");
            return false;
        }
        return o.Open(address);
    }

    /// <summary>An absolute http or https address with a host, no white space or control characters.</summary>
    public static bool IsWebAddress(string address, out string why)
    {
        why = null;
        if (string.IsNullOrEmpty(address)) why = "no address";
        else if (address.Length > MaxLength) why = "the address is too long";
        else
        {
            foreach (char c in address)
                if (char.IsControl(c) || char.IsWhiteSpace(c)) { why = "the address holds white space or control characters"; break; }
        }
        if (why == null)
        {
            if (!Uri.TryCreate(address, UriKind.Absolute, out var uri)) why = "not an absolute address";
            else if (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps) why = $"only http and https pages are opened, not {uri.Scheme}:";
            else if (string.IsNullOrEmpty(uri.Host)) why = "the address names no host";
            else if (!address.StartsWith(uri.Scheme + "://", StringComparison.OrdinalIgnoreCase)) why = "not an absolute address";
        }
        return why == null;
    }

    // A refused address goes to the log; keep the line one line and of bounded length.
    private static string Printable(string s)
    {
        if (s == null) return "";
        var chars = new char[Math.Min(s.Length, 200)];
        for (int i = 0; i < chars.Length; i++) chars[i] = char.IsControl(s[i]) ? '?' : s[i];
        return new string(chars) + (s.Length > 200 ? "…" : "");
    }
}
