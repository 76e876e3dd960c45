/*
 * Checks which addresses SystemBrowser.Open passes on to its opener and which it refuses. The
 * constructor puts a recorder into the static SystemBrowser.opener and Dispose sets it back to
 * null. xUnit builds a new instance for each case, so every case has its own recorder.
 */
using Tempered.Services;

namespace Tempered.Tests.Services;

public class SystemBrowserTests : IDisposable
{
    private readonly RecordingBrowser _browser = new();

    public SystemBrowserTests() => SystemBrowser.opener = _browser;

    public void Dispose() => SystemBrowser.opener = null;

    [Theory]
    [InlineData("https://tempered.example.com/privacy", true)]
    [InlineData("http://example.org/a?b=1&c=2#top", true)]
    [InlineData("HTTPS://EXAMPLE.COM/", true)]
    [InlineData("https://example.com/?q=a;b&c=$(touch${IFS}x)`id`|y>z", true)]   // odd but a web address: passed whole
    [InlineData("file:///etc/passwd", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("ftp://example.com/file", false)]
    [InlineData("mailto:someone@example.com", false)]
    [InlineData("//example.com/page", false)]
    [InlineData("example.com", false)]
    [InlineData("https://", false)]
    [InlineData("https://exa mple.com", false)]
    [InlineData("https://example.com/\nrm -rf", false)]
    [InlineData("--help", false)]
    [InlineData("", false)]
    [InlineData(null, false)]
    public void Only_http_and_https_pages_are_opened(string address, bool opened)
    {
        Assert.Equal(opened, SystemBrowser.Open(address));
        if (opened) Assert.Equal(new[] { address }, _browser.opened);
        else Assert.Empty(_browser.opened);
    }

    [Fact]
    public void A_refused_address_is_logged()
    {
        // Log is static, so it is emptied first: a line left from earlier would satisfy the check
        // below.
        Log.Clear();
        SystemBrowser.Open("javascript:alert(1)");
        Assert.True(Log.Contains("[Browser] refused to open 'javascript:alert(1)'"));
    }
}
