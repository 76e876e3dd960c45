namespace Tempered.Services;

/// <summary>The platform's way to show a web page in the system browser (the desktop starts xdg-open).</summary>
public interface IBrowserOpener
{
    /// <summary>Opens an address that <see cref="SystemBrowser"/> has already checked; false when it could not.</summary>
    bool Open(string address);
}
