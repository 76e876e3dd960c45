using PuppeteerSharp;

namespace Tempered.SessionGen;

/// <summary>
/// The system's headless Chromium (Debian's chromium package) driven over its DevTools protocol: logs in to a
/// collector's dashboard through its form, opens pages, collects what the console and the page report as
/// errors, and takes screenshots. Nothing is downloaded: the browser must be installed (.ci/run does it).
/// </summary>
public sealed class DashboardBrowser : IAsyncDisposable
{
    public static readonly string[] Candidates = { "/usr/bin/chromium", "/usr/bin/chromium-browser" };

    private readonly IBrowser _browser;
    private readonly string _profile;
    public readonly IPage page;
    public readonly string baseAddress;
    /// <summary>Console errors and uncaught page errors since the browser started, each with the page it came from.</summary>
    public readonly List<string> errors = new();

    private DashboardBrowser(IBrowser browser, IPage page, string profile, string baseAddress)
    {
        _browser = browser;
        this.page = page;
        _profile = profile;
        this.baseAddress = baseAddress.TrimEnd('/');
        page.Console += (_, e) => { if (e.Message.Type == ConsoleType.Error) errors.Add($"{page.Url}: {e.Message.Text}"); };
        page.PageError += (_, e) => errors.Add($"{page.Url}: {e.Message}");
        page.Response += (_, e) => { if ((int)e.Response.Status >= 400 && !e.Response.Url.EndsWith("/login", StringComparison.Ordinal)) errors.Add($"{e.Response.Url}: HTTP {(int)e.Response.Status}"); };
    }

    public static string FindChromium() => Candidates.FirstOrDefault(File.Exists);

    public static async Task<DashboardBrowser> Launch(string baseAddress, int width = 1180, int height = 900)
    {
        string exe = FindChromium() ?? throw new InvalidOperationException("chromium is not installed (Debian: apt-get install chromium; .ci/run does it)");
        string profile = Path.Combine(Path.GetTempPath(), "dashboard-chromium-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(profile);
        var args = new List<string>
        {
            "--headless", "--disable-gpu", "--no-first-run", "--disable-background-networking", "--disable-component-update",
            "--disable-sync", "--user-data-dir=" + profile,
        };
        // Chromium's sandbox needs an unprivileged user; as root (CI) it refuses to start with it.
        if (Environment.UserName == "root") args.Add("--no-sandbox");
        var browser = await Puppeteer.LaunchAsync(new LaunchOptions
        {
            ExecutablePath = exe, Headless = true, Args = args.ToArray(), UserDataDir = profile,
            DefaultViewport = new ViewPortOptions { Width = width, Height = height },
        });
        var page = await browser.NewPageAsync();
        return new DashboardBrowser(browser, page, profile, baseAddress);
    }

    /// <summary>Fills the login form with <paramref name="token"/> and sends it; returns the address the browser ends on.</summary>
    public async Task<string> LogIn(string token)
    {
        await page.GoToAsync(baseAddress + "/login");
        await page.TypeAsync("#token", token);
        await Task.WhenAll(page.WaitForNavigationAsync(), page.ClickAsync("button[type=submit]"));
        return page.Url;
    }

    public async Task<IResponse> Open(string pathAndQuery) => await page.GoToAsync(baseAddress + pathAndQuery, WaitUntilNavigation.Load);

    public Task<string> Text(string selector) => page.EvaluateFunctionAsync<string>("s => { const e = document.querySelector(s); return e ? e.textContent.trim() : null; }", selector);

    public Task<int> Count(string selector) => page.EvaluateFunctionAsync<int>("s => document.querySelectorAll(s).length", selector);

    /// <summary>The text of each cell of a table, row by row (the header row left out).</summary>
    public Task<string[][]> Table(string id) => page.EvaluateFunctionAsync<string[][]>(
        "id => Array.from(document.querySelectorAll('#' + id + ' tbody tr')).map(r => Array.from(r.cells).map(c => c.textContent.trim()))", id);

    public async Task Screenshot(string file)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(file)));
        await page.ScreenshotAsync(file, new ScreenshotOptions { FullPage = true });
    }

    public async ValueTask DisposeAsync()
    {
        await _browser.CloseAsync();
        _browser.Dispose();
        try { Directory.Delete(_profile, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}
