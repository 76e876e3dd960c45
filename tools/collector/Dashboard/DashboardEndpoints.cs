using System.Globalization;
using System.Security.Cryptography;
using System.Text;

namespace Tempered.Collector.Dashboard;

/// <summary>
/// The dashboard's routes: a login form that turns the read token into an HTTP-only cookie (so the token
/// never travels in a URL that ends up in a log), and the five pages behind it.
/// </summary>
public static class DashboardEndpoints
{
    public const string CookieName = DashboardCookie.Name;

    /// <summary>The default and the longest span a page shows.</summary>
    public const int DefaultDays = 28, MaxDays = 400;

    public static void Map(WebApplication app, DashboardQueries queries, ReadToken token, DashboardCookie cookie)
    {
        app.MapGet("/login", () => Html(DashboardPages.Login(null)));
        app.MapPost("/login", async (HttpContext http) =>
        {
            var form = http.Request.HasFormContentType ? await http.Request.ReadFormAsync() : null;
            string given = form == null ? "" : form["token"].ToString();
            if (given.Length == 0 || !token.Matches("Bearer " + given))
                return Html(DashboardPages.Login("That is not the read token."), StatusCodes.Status401Unauthorized);
            http.Response.Cookies.Append(CookieName, cookie.value, new CookieOptions
            {
                HttpOnly = true, SameSite = SameSiteMode.Strict, Secure = http.Request.IsHttps, Path = "/", IsEssential = true,
            });
            return Results.Redirect("/", permanent: false, preserveMethod: false);
        });
        app.MapPost("/logout", (HttpContext http) =>
        {
            http.Response.Cookies.Delete(CookieName, new CookieOptions { Path = "/" });
            return Results.Redirect("/login");
        });

        Page(app, "/", queries, (q, r) => DashboardPages.Overview(q.Overview(r)));
        Page(app, "/retention", queries, (q, r) => DashboardPages.Retention(r, q.Retention(r)));
        Page(app, "/funnel", queries, (q, r) => DashboardPages.Funnel(r, q.Funnel(r)));
        Page(app, "/ads", queries, (q, r) => DashboardPages.Ads(r, q.Ads(r)));
        Page(app, "/ab", queries, (q, r) => DashboardPages.Samples(r, q.Samples(r)));
    }

    /// <summary>
    /// A page opens for any read credential (the login form's cookie, or the bearer token the other reads
    /// take); a browser without one is sent to the form, anything else gets the usual 401.
    /// </summary>
    private static void Page(WebApplication app, string path, DashboardQueries queries, Func<DashboardQueries, DayRange, string> render) =>
        app.MapGet(path, (HttpContext http, string from, string to) =>
        {
            if (!ReadAccess.IsGranted(http))
                return http.Request.Headers.Authorization.Count > 0 ? ReadAccess.Refusal(http) : Results.Redirect("/login");
            if (!TryRange(from, to, queries, out var range, out string error))
                return Problems.Fault(StatusCodes.Status400BadRequest, "Not a range of days", error);
            return Html(render(queries, range));
        });

    /// <summary>The range asked for, or by default the last <see cref="DefaultDays"/> days up to the last day with data.</summary>
    public static bool TryRange(string from, string to, DashboardQueries queries, out DayRange range, out string error)
    {
        range = default;
        error = null;
        int? f = null, t = null;
        if (!string.IsNullOrEmpty(from))
        {
            if (!DateOnly.TryParseExact(from, "yyyy-MM-dd", CultureInfo.InvariantCulture, DateTimeStyles.None, out var d)) { error = "from must be a date (yyyy-MM-dd)"; return false; }
            f = SessionFigures.DayOf(d);
        }
        if (!string.IsNullOrEmpty(to))
        {
            if (!DateOnly.TryParseExact(to, "yyyy-MM-dd", CultureInfo.InvariantCulture, DateTimeStyles.None, out var d)) { error = "to must be a date (yyyy-MM-dd)"; return false; }
            t = SessionFigures.DayOf(d);
        }
        if (f == null || t == null)
        {
            var span = queries.Span();
            int last = t ?? (span is DayRange s ? s.to : SessionFigures.DayOf(DateTime.UtcNow));
            int first = f ?? Math.Max(last - DefaultDays + 1, span is DayRange s2 ? Math.Min(s2.from, last) : last);
            (f, t) = (first, last);
        }
        if (t < f) { error = "to is before from"; return false; }
        if (t - f + 1 > MaxDays) { error = $"a range is at most {MaxDays} days"; return false; }
        range = new DayRange(f.Value, t.Value);
        return true;
    }

    private static IResult Html(string html, int status = StatusCodes.Status200OK) => new HtmlResult(html, status);

    private sealed class HtmlResult(string html, int status) : IResult
    {
        public Task ExecuteAsync(HttpContext http)
        {
            http.Response.StatusCode = status;
            http.Response.ContentType = "text/html; charset=utf-8";
            // The pages are numbers about players: never cached, never framed, nothing loaded from elsewhere.
            http.Response.Headers.CacheControl = "no-store";
            http.Response.Headers["Content-Security-Policy"] = "default-src 'none'; style-src 'unsafe-inline'; img-src 'self' data:; form-action 'self'; frame-ancestors 'none'; base-uri 'none'";
            http.Response.Headers["X-Content-Type-Options"] = "nosniff";
            http.Response.Headers["Referrer-Policy"] = "no-referrer";
            return http.Response.WriteAsync(html);
        }
    }
}

/// <summary>
/// A browser signed in through the dashboard's login form. The cookie holds a keyed digest of the read token,
/// not the token: a stolen cookie opens the pages but does not give the token the API takes, and a new
/// token ends every old cookie.
/// </summary>
public sealed class DashboardCookie : IReadCredential
{
    public const string Name = "tempered_dashboard";
    public readonly string value;
    private readonly byte[] _hash;

    public DashboardCookie(string token)
    {
        var mac = HMACSHA256.HashData(Encoding.UTF8.GetBytes(token), "tempered-dashboard-cookie"u8);
        value = Convert.ToBase64String(mac).TrimEnd('=').Replace('+', '-').Replace('/', '_');
        _hash = SHA256.HashData(Encoding.UTF8.GetBytes(value));
    }

    public bool Grants(HttpContext context) =>
        context.Request.Cookies.TryGetValue(Name, out string offered)
        && CryptographicOperations.FixedTimeEquals(SHA256.HashData(Encoding.UTF8.GetBytes(offered)), _hash);
}
