/*
 * Turns the figures from DashboardQueries into whole HTML pages, one public method for each
 * dashboard route, plus the login form and a help page. A page method shapes its rows into series
 * for the Svg charts and string arrays for Table, wraps each in a Card, and hands the joined body
 * to Layout for the header, navigation and date form. The class keeps no state between calls; the
 * pages share only the constants, the stylesheet and the small formatters. A rate that cannot be
 * computed travels as NaN and is shown as a dash, or left out of a chart, so it is not mistaken
 * for 0 %. Samples are ordered the same way throughout: controls, then variants, then the unnamed
 * sample.
 */
using System.Globalization;
using System.Text;
using static System.Net.WebUtility;

namespace Tempered.Collector.Dashboard;

/// <summary>
/// The dashboard's pages as server-rendered HTML: a picture first, the numbers under it. The look follows the
/// game's smithy palette; nothing is loaded from anywhere else (no font, no script).
/// </summary>
public static class DashboardPages
{
    /// <summary>
    /// Numbers and dates are formatted with this culture so that the server's locale cannot change
    /// them. The date inputs and the range parser both need yyyy-MM-dd.
    /// </summary>
    private static readonly CultureInfo Inv = CultureInfo.InvariantCulture;
    public const string Glow = "#FF8A2A", Ember = "#D9432B", Gold = "#FFC93C", Green = "#5BCB00", Red = "#FF4040", Steel = "#DCE3EA", SteelDark = "#7C8791";
    /// <summary>
    /// Colours go by a sample's position in the ordered list and not by its name, so a control,
    /// which sorts first, gets Steel.
    /// </summary>
    private static readonly string[] SampleColours = { Steel, Glow, Gold, Green, "#B58CFF", "#4FC3F7" };

    /// <summary>
    /// Each path must equal both its route and the path its page gives to Layout, which compares
    /// them to mark the current tab. Layout writes the titles without encoding, so they must stay
    /// free of markup characters.
    /// </summary>
    public static readonly (string path, string title)[] Nav =
    {
        ("/", "Overview"), ("/retention", "Retention"), ("/funnel", "Level funnel"), ("/ads", "Ads"), ("/ab", "A/B sample"),
    };

    /// <summary>
    /// The whole stylesheet is written into each page. Some class names are chosen in code: "boss"
    /// on funnel rows, and "yes", "no" and "none" on table cells. Renaming one here means renaming
    /// it there.
    /// </summary>
    private const string Style = """
        :root { color-scheme: dark; }
        * { box-sizing: border-box; }
        body { margin: 0; background: #1E1816; color: #FFFFFF; font: 15px/1.45 "DejaVu Sans", "Open Sans", sans-serif; }
        header { background: #3A2A24; border-bottom: 4px solid #2A1E1A; padding: 10px 24px; display: flex; gap: 24px; align-items: center; flex-wrap: wrap; }
        header .brand { font-weight: bold; font-size: 20px; color: #FF8A2A; letter-spacing: .5px; }
        nav a { color: #DCE3EA; text-decoration: none; font-weight: bold; padding: 6px 12px; border-radius: 14px; }
        nav a.here { background: #FF8A2A; color: #2A1E1A; }
        form.range { margin-left: auto; display: flex; gap: 8px; align-items: center; }
        input, button { font: inherit; border-radius: 10px; border: 2px solid #2A1E1A; padding: 4px 8px; }
        button { background: #FFC93C; color: #2A1E1A; font-weight: bold; cursor: pointer; }
        main { padding: 16px 24px 40px; max-width: 1080px; }
        h1 { font-size: 26px; margin: 8px 0 2px; }
        p.question { color: #C9C8CB; margin: 0 0 12px; }
        section.card { background: #3A2A24; border: 3px solid #2A1E1A; border-radius: 16px; padding: 14px 16px; margin: 14px 0; }
        section.card h2 { font-size: 17px; margin: 0 0 8px; color: #FFC93C; }
        .chart { width: 100%; height: auto; display: block; }
        .chart .grid { stroke: #5a4a44; stroke-width: 1; }
        .chart .tick, .chart .legend, .chart .label { fill: #DCE3EA; font-size: 12px; }
        .chart .label { font-size: 14px; font-weight: bold; }
        .tiles { display: flex; gap: 12px; flex-wrap: wrap; }
        .tile { background: #2A1E1A; border-radius: 14px; padding: 10px 16px; min-width: 170px; }
        .tile .v { font-size: 30px; font-weight: bold; color: #FFC93C; }
        .tile .k { color: #C9C8CB; font-size: 13px; }
        table { border-collapse: collapse; width: 100%; font-variant-numeric: tabular-nums; }
        th, td { padding: 5px 8px; border-bottom: 1px solid #2A1E1A; text-align: right; }
        th:first-child, td:first-child { text-align: left; }
        th { color: #C9C8CB; font-weight: bold; }
        tr.boss td:first-child::after { content: " BOSS"; color: #2A1E1A; background: #FFC93C; border-radius: 8px; padding: 0 6px; margin-left: 6px; font-size: 11px; font-weight: bold; }
        td.yes { color: #5BCB00; font-weight: bold; } td.no, td.none { color: #7C8791; }
        #table-cohorts th, #table-cohorts td { padding: 4px 6px; font-size: 13px; }
        #table-cohorts td { white-space: nowrap; }
        .note { color: #C9C8CB; font-size: 13px; }
        .login { max-width: 420px; margin: 12vh auto; background: #FFF4E0; color: #2A1E1A; border: 4px solid #2A1E1A; border-radius: 20px; padding: 24px; }
        .login h1 { color: #2A1E1A; } .login input { width: 100%; margin: 8px 0 14px; } .login .error { color: #D9432B; font-weight: bold; }
        """;

    // An anvil-orange mark drawn inline, so the browser never asks the collector for a favicon.
    private const string Icon = "<link rel=\"icon\" href=\"data:image/svg+xml,%3Csvg xmlns='http://www.w3.org/2000/svg' viewBox='0 0 16 16'%3E%3Crect width='16' height='16' rx='4' fill='%23FF8A2A'/%3E%3C/svg%3E\">";

    public static string Date(int day) => SessionFigures.DateOf(day).ToString("yyyy-MM-dd", Inv);
    private static string Short(int day) => SessionFigures.DateOf(day).ToString("MM-dd", Inv);
    /// <summary>
    /// Takes a double so that whole counts and the chart sums can share it: 1234567 gives
    /// "1,234,567" and 0 gives "0".
    /// </summary>
    private static string Count(double v) => v.ToString("#,0", Inv);
    /// <summary>
    /// Expects a fraction and not a percentage: 0.1234 gives "12.3 %". NaN, the sign for "no such
    /// rate", gives a dash.
    /// </summary>
    private static string Pct(double v) => double.IsNaN(v) ? "–" : (v * 100).ToString("0.0", Inv) + " %";
    /// <summary>
    /// Expects milliseconds: 92500 gives "92.5 s". Series that are already divided by 1000 must not
    /// go through it.
    /// </summary>
    private static string Seconds(double ms) => (ms / 1000).ToString("0.0", Inv) + " s";
    /// <summary>
    /// Four decimals, because the revenue of a few ads is a small part of a dollar and two decimals
    /// would show it as zero.
    /// </summary>
    private static string Money(double v) => "$" + v.ToString("0.0000", Inv);
    /// <summary>
    /// The remainder keeps the index inside the array, so a seventh sample (index 6) gets the first
    /// colour again.
    /// </summary>
    private static string Colour(int i) => SampleColours[i % SampleColours.Length];

    /// <summary>
    /// Title and question are encoded here, while path and body are written as they stand, so the
    /// body must already be finished HTML.
    /// </summary>
    private static string Layout(string path, string title, string question, DayRange range, string body)
    {
        var sb = new StringBuilder();
        sb.Append("<!DOCTYPE html><html lang=\"en\"><head><meta charset=\"utf-8\"><meta name=\"viewport\" content=\"width=device-width, initial-scale=1\">").Append(Icon);
        sb.Append("<title>").Append(HtmlEncode(title)).Append(" · Tempered analytics</title><style>").Append(Style).Append("</style></head><body><header>");
        sb.Append("<span class=\"brand\">⚒ Tempered analytics</span><nav>");
        // The links carry the current range, so a change of page keeps the chosen days.
        foreach (var (p, t) in Nav)
            sb.Append(Inv, $"<a href=\"{p}?from={Date(range.from)}&amp;to={Date(range.to)}\"{(p == path ? " class=\"here\"" : "")}>{t}</a>");
        // The form sends GET to the page's own path, so the range ends up in the query string,
        // where the route reads from and to.
        sb.Append("</nav><form class=\"range\" method=\"get\" action=\"").Append(path).Append("\">");
        sb.Append(Inv, $"<input type=\"date\" name=\"from\" value=\"{Date(range.from)}\" aria-label=\"from\"><input type=\"date\" name=\"to\" value=\"{Date(range.to)}\" aria-label=\"to\"><button>Show</button></form>");
        sb.Append("<form method=\"post\" action=\"/logout\"><button>Log out</button></form></header><main>");
        sb.Append("<h1>").Append(HtmlEncode(title)).Append("</h1><p class=\"question\">").Append(HtmlEncode(question)).Append("</p>");
        sb.Append(body).Append("</main></body></html>");
        return sb.ToString();
    }

    private static string Card(string heading, string content) =>
        $"<section class=\"card\"><h2>{HtmlEncode(heading)}</h2>{content}</section>";

    /// <summary>
    /// The id goes into the markup as it stands and must be a plain literal; value and key are
    /// encoded.
    /// </summary>
    private static string Tile(string id, string value, string key) =>
        $"<div class=\"tile\" id=\"{id}\"><div class=\"v\">{HtmlEncode(value)}</div><div class=\"k\">{HtmlEncode(key)}</div></div>";

    /// <summary>
    /// Rows are read once, in order, so a lazy sequence will do. rowClass receives the zero-based
    /// row index, and a null from it leaves the row without a class.
    /// </summary>
    private static string Table(string id, string[] head, IEnumerable<string[]> rows, Func<int, string> rowClass = null)
    {
        var sb = new StringBuilder($"<table id=\"{id}\"><thead><tr>");
        foreach (var h in head) sb.Append("<th>").Append(HtmlEncode(h)).Append("</th>");
        sb.Append("</tr></thead><tbody>");
        int i = 0;
        foreach (var r in rows)
        {
            string cls = rowClass == null ? null : rowClass(i);
            sb.Append(cls == null ? "<tr>" : $"<tr class=\"{cls}\">");
            foreach (var cell in r) sb.Append(cell.StartsWith("<td", StringComparison.Ordinal) ? cell : "<td>" + HtmlEncode(cell) + "</td>");
            sb.Append("</tr>");
            i++;
        }
        return sb.Append("</tbody></table>").ToString();
    }

    /// <summary>
    /// Each series takes its values from o.days in the same order as the labels, because a chart
    /// pairs the two by index.
    /// </summary>
    public static string Overview(Overview o)
    {
        var labels = o.days.Select(d => Short(d.day)).ToList();
        var body = new StringBuilder();
        body.Append("<div class=\"tiles\">")
            .Append(Tile("installs", Count(o.installs), "installs (new devices)"))
            .Append(Tile("sessions", Count(o.sessions), "sessions"))
            .Append(Tile("median-session", Seconds(o.medianPlaytimeMs), "median session length"))
            .Append("</div>");
        body.Append(Card("Installs and sessions a day", Svg.Bars("chart-daily", labels, new[]
        {
            new Series("installs", o.days.Select(d => (double)d.installs).ToList(), Gold),
            new Series("sessions", o.days.Select(d => (double)d.sessions).ToList(), Glow),
        })));
        // The series is divided down to seconds first, so the axis format only adds the unit.
        body.Append(Card("Median session length a day", Svg.Lines("chart-length", labels,
            new[] { new Series("median session", o.days.Select(d => d.medianPlaytimeMs / 1000).ToList(), Steel) },
            format: v => v.ToString("0.#", Inv) + " s")));
        // A bucket is named by its first and last whole frame rate; with a step of 10 the bucket
        // from 50 would read 50–59. The share divides by at least 1, so a range without sessions
        // does not divide by zero.
        body.Append(Card("Frame rate of the sessions", Svg.Bars("chart-fps", o.fps.Select(f => $"{f.fpsFrom}–{f.fpsFrom + DashboardQueries.FpsStep - 1}").ToList(),
            new[] { new Series("sessions", o.fps.Select(f => (double)f.sessions).ToList(), Green) }, height: 200)
            + Table("table-fps", new[] { "frames per second", "sessions", "share" },
                o.fps.Select(f => new[] { $"{f.fpsFrom}–{f.fpsFrom + DashboardQueries.FpsStep - 1}", Count(f.sessions), Pct((double)f.sessions / Math.Max(1, o.sessions)) }))));
        // A day without sessions has no median, so it shows a dash where "0.0 s" would look like a
        // measured length.
        body.Append(Card("Day by day", Table("table-days", new[] { "day", "installs", "sessions", "median session" },
            o.days.Select(d => new[] { Date(d.day), Count(d.installs), Count(d.sessions), d.sessions == 0 ? "–" : Seconds(d.medianPlaytimeMs) }))));
        body.Append("<p class=\"note\">Days are UTC days of the time the collector received a session. A device's install day is the day of its first session (is_first). Medians are to the second.</p>");
        return Layout("/", "Overview", "How many players arrive, how often they play, for how long, and how smoothly.", o.range, body.ToString());
    }

    public static string Retention(DayRange range, IReadOnlyList<Cohort> cohorts)
    {
        // Ordinal order breaks ties within a group, so the columns and colours do not depend on
        // the order in which the cohorts arrive.
        var samples = cohorts.Select(c => c.sample).Distinct().OrderBy(SampleOrder).ThenBy(s => s, StringComparer.Ordinal).ToList();
        // Only days that have a cohort are listed, so a day on which nobody installed has neither
        // a bar nor a row.
        var days = cohorts.Select(c => c.installDay).Distinct().OrderBy(d => d).ToList();
        var body = new StringBuilder();
        var series = new List<Series>();
        // The lambdas capture the loop variable, which changes with each turn. ToList runs them
        // within the same turn, so each series reads its own sample; a lazy sequence here would
        // read the index after the loop had moved on.
        for (int i = 0; i < samples.Count; i++)
            series.Add(new Series(Label(samples[i]) + " day 1", days.Select(d => Rate(cohorts.FirstOrDefault(c => c.installDay == d && c.sample == samples[i]), 1)).ToList(), Colour(i)));
        body.Append(Card("Day-1 return by install day", Svg.Bars("chart-d1", days.Select(Short).ToList(), series, format: v => (v * 100).ToString("0", Inv) + " %")));
        var head = new List<string> { "install day" };
        // Each sample takes three columns, and each row below must add three cells for it in the
        // same order.
        foreach (var sample in samples) head.AddRange(new[] { Label(sample) + " installs", "day 1", "day 7" });
        var rows = days.Select(d =>
        {
            var row = new List<string> { Date(d) };
            foreach (var sample in samples)
            {
                var c = cohorts.FirstOrDefault(x => x.installDay == d && x.sample == sample);
                // A day on which this sample has no cohort still fills its three cells; without
                // them the next sample's figures would slide under the wrong headings.
                if (c == null) row.AddRange(new[] { "<td class=\"none\">–</td>", "<td class=\"none\"></td>", "<td class=\"none\"></td>" });
                else row.AddRange(new[] { Count(c.installs), RateCell(c, 1), RateCell(c, 7) });
            }
            return row.ToArray();
        });
        body.Append(Card("Cohorts by install day", Table("table-cohorts", head.ToArray(), rows)));
        body.Append(Card("All cohorts of the range", Table("table-retention-samples", new[] { "sample", "installs", "day 1", "day 7" },
            samples.Select(s =>
            {
                // The table pools the cohorts of one sample over the whole range, so large cohorts
                // weigh more than small ones.
                var of = cohorts.Where(c => c.sample == s).ToList();
                return new[] { Label(s), Count(of.Sum(c => c.installs)), Pct(Pooled(of, 1)), Pct(Pooled(of, 7)) };
            }))));
        body.Append("<p class=\"note\">Day-n return: the share of a cohort's players who had a session on the UTC day n days after their install day. A return whose day is after the last day with data is left blank rather than counted as lost.</p>");
        return Layout("/retention", "Retention", "Do players come back the next day, and the next week?", range, body.ToString());
    }

    // No cohort, or a return not yet observable, has no bar at all (not a bar at 0 %).
    private static double Rate(Cohort c, int n)
    {
        // An n of 1 picks day1 and any other value picks day7, so a third return day would need a
        // case here, in Pooled and in RateCell.
        long? returned = c == null ? null : n == 1 ? c.day1 : c.day7;
        // A cohort without installs also gives NaN, which avoids a division by zero.
        return returned is long r && c.installs > 0 ? (double)r / c.installs : double.NaN;
    }

    // Only cohorts whose return day is observable count towards the pooled rate.
    private static double Pooled(IReadOnlyList<Cohort> cohorts, int n)
    {
        // With 40 of 100 back in one cohort, 60 of 300 in another and a third of 50 not yet
        // observable, the result is 100 / 400 = 25 %. The plain mean of the two rates would be 30
        // %, and counting the third cohort's installs would pull the rate down too early.
        long returned = 0, installs = 0;
        foreach (var c in cohorts)
        {
            long? r = n == 1 ? c.day1 : c.day7;
            // A cohort without an observable return is skipped before either sum, so its installs
            // stay out of the divisor too.
            if (r is not long v) continue;
            returned += v;
            installs += c.installs;
        }
        // NaN here means that no cohort could be observed yet; Pct turns it into a dash.
        return installs == 0 ? double.NaN : (double)returned / installs;
    }

    private static string RateCell(Cohort c, int n)
    {
        long? returned = n == 1 ? c.day1 : c.day7;
        // Null means that the return day lies after the data, which is not the same as nobody
        // returning; that would be 0 with a coloured cell.
        if (returned is not long r) return "<td class=\"pending\">–</td>";
        double rate = c.installs == 0 ? 0 : (double)r / c.installs;
        // From the warm panel brown at 0 % to the level-strip green at 60 % and above.
        double t = Math.Clamp(rate / 0.6, 0, 1);
        // A rate of 0.3 gives t = 0.5 and the colour #4A7A12, halfway between the two; at 0.6 and
        // above it stays #5BCB00.
        string bg = Mix((0x3A, 0x2A, 0x24), (0x5B, 0xCB, 0x00), t);
        return $"<td data-day=\"{n}\" style=\"background:{bg}\">{Pct(rate)} <span class=\"note\">({Count(r)})</span></td>";
    }

    /// <summary>
    /// Each channel moves in a straight line from a to b and is cut down to a whole number: red
    /// from 58 to 91 at t = 0.5 is 74.5, so 74, written 4A. t must lie in 0 to 1, as the caller's
    /// clamp ensures, or a channel could leave the two hex digits it has.
    /// </summary>
    private static string Mix((int r, int g, int b) a, (int r, int g, int b) b, double t) =>
        $"#{(int)(a.r + (b.r - a.r) * t):X2}{(int)(a.g + (b.g - a.g) * t):X2}{(int)(a.b + (b.b - a.b) * t):X2}";

    public const int FunnelChartLevels = 40;

    /// <summary>
    /// The charts draw only the shown steps, while the table goes through all of them; labels and
    /// chart series must therefore both come from shown.
    /// </summary>
    public static string Funnel(DayRange range, IReadOnlyList<LevelStep> steps)
    {
        // The picture keeps to the first levels, where nearly every player is; the table below has them all.
        var shown = steps.Take(FunnelChartLevels).ToList();
        var labels = shown.Select(s => (s.boss ? "★" : "") + s.level.ToString(Inv)).ToList();
        var body = new StringBuilder();
        // The heading mentions the cut only when there is one: 41 levels add ", the first 40", and
        // 40 levels add nothing.
        string more = steps.Count > shown.Count ? $", the first {FunnelChartLevels}" : "";
        // The fourth argument gives each bar its own colour, so that list needs one entry for each
        // level shown, in the same order.
        body.Append(Card($"Players who started each level (★ boss{more})", Svg.Bars("chart-funnel", labels, new[]
        {
            new Series("started", shown.Select(s => (double)s.players).ToList(), Glow, shown.Select(s => s.boss ? Gold : Glow).ToList()),
            new Series("stopped there", shown.Select(s => (double)s.stopped).ToList(), Red),
        })));
        // A level without a finished fight gives NaN, not a win rate of zero. With 30 wins and 10
        // losses the rate is 0.75, which reads "75 %" here and "75.0 %" in the table.
        body.Append(Card("Win rate of each level", Svg.Lines("chart-winrate", labels,
            new[] { new Series("win rate", shown.Select(s => s.wins + s.losses == 0 ? double.NaN : (double)s.wins / (s.wins + s.losses)).ToList(), Gold) },
            format: v => (v * 100).ToString("0", Inv) + " %")));
        // The two shares have different divisors: the win rate is over finished fights, the last
        // column over the players who started the level. The row class looks the level up again by
        // index, which works because the rows follow steps one to one.
        body.Append(Card("Levels", Table("table-funnel",
            new[] { "level", "players started", "fights won", "fights lost", "win rate", "median won fight", "stopped there", "of its players" },
            steps.Select(s => new[]
            {
                s.level.ToString(Inv), Count(s.players), Count(s.wins), Count(s.losses),
                Pct(s.wins + s.losses == 0 ? double.NaN : (double)s.wins / (s.wins + s.losses)),
                s.medianWinMs is double m ? Seconds(m) : "–", Count(s.stopped), Pct(s.players == 0 ? double.NaN : (double)s.stopped / s.players),
            }), i => steps[i].boss ? "boss" : null)));
        body.Append($"<p class=\"note\">Players: those whose install day is in the range; a player started a level when a fight on it began. Stopped there: it is the furthest level they reached and they have not played for {DashboardQueries.GoneAfterDays} days before the last day with data. Fights, win rate (won over finished fights) and the median won fight (to the second) count the fights played in the range. Every {DashboardQueries.BossEvery}th level is a boss.</p>");
        return Layout("/funnel", "Level funnel", "Where in the levels do players stop?", range, body.ToString());
    }

    public static string Ads(DayRange range, IReadOnlyList<AdsDay> rows)
    {
        var samples = rows.Select(r => r.sample).Distinct().OrderBy(SampleOrder).ThenBy(s => s, StringComparer.Ordinal).ToList();
        // Each day of the range gets a place, even one without ads, so quiet days show as zero and
        // the dates keep their spacing. The retention page differs here and lists only days with
        // cohorts.
        var days = Enumerable.Range(range.from, range.length).ToList();
        var labels = days.Select(Short).ToList();
        // Adds up one figure over all samples of a day and gives 0 when the day has no rows. It
        // goes through all rows on each call, which is bearable because the dashboard's routes
        // limit the number of days in a range.
        double Sum(int day, Func<AdsDay, double> f) => rows.Where(r => r.day == day).Sum(f);
        var body = new StringBuilder();
        // These totals are summed from the same rows as the charts and tables, so the tiles agree
        // with them.
        long shown = rows.Sum(r => r.shown), completed = rows.Sum(r => r.completed), clicked = rows.Sum(r => r.clicked);
        body.Append("<div class=\"tiles\">")
            .Append(Tile("ads-shown", Count(shown), "rewarded ads shown"))
            .Append(Tile("ads-completed", Pct(shown == 0 ? double.NaN : (double)completed / shown), "watched to the end"))
            .Append(Tile("ads-clicked", Pct(shown == 0 ? double.NaN : (double)clicked / shown), "clicked"))
            .Append(Tile("ads-revenue", Money(rows.Sum(r => r.revenue)), "revenue"))
            .Append("</div>");
        body.Append(Card("Rewarded ads a day", Svg.Bars("chart-ads", labels, new[]
        {
            new Series("shown", days.Select(d => Sum(d, r => r.shown)).ToList(), Glow),
            new Series("watched to the end", days.Select(d => Sum(d, r => r.completed)).ToList(), Green),
            new Series("clicked", days.Select(d => Sum(d, r => r.clicked)).ToList(), Steel),
        })));
        // One line for each sample, with colours by the sample's place in the ordered list; days
        // on which a sample has no rows count as 0.
        body.Append(Card("Revenue a day", Svg.Lines("chart-revenue", labels,
            samples.Select((s, i) => new Series(Label(s), days.Select(d => rows.Where(r => r.day == d && r.sample == s).Sum(r => r.revenue)).ToList(), Colour(i))).ToList(),
            format: v => "$" + v.ToString("0.###", Inv))));
        // Completion is worked out from the sample's sums and not from daily rates: 8 of 10 on one
        // day and 27 of 90 on another give 35 of 100, so 35.0 %.
        body.Append(Card("Per A/B sample", Table("table-ads-samples", new[] { "sample", "shown", "clicked", "watched to the end", "completion", "revenue" },
            samples.Select(s =>
            {
                var of = rows.Where(r => r.sample == s).ToList();
                long sh = of.Sum(r => r.shown), co = of.Sum(r => r.completed);
                return new[] { Label(s), Count(sh), Count(of.Sum(r => r.clicked)), Count(co), Pct(sh == 0 ? double.NaN : (double)co / sh), Money(of.Sum(r => r.revenue)) };
            }))));
        // These rows add all samples together, so each one matches the bars of its day in the
        // first chart.
        body.Append(Card("Day by day", Table("table-ads-days", new[] { "day", "shown", "clicked", "watched to the end", "revenue" },
            days.Select(d => new[] { Date(d), Count(Sum(d, r => r.shown)), Count(Sum(d, r => r.clicked)), Count(Sum(d, r => r.completed)), Money(Sum(d, r => r.revenue)) }))));
        body.Append("<p class=\"note\">Only rewarded advertisements exist in this game. Shown, clicked and watched to the end are the session counters rewarded_show, rewarded_click and rewarded_completed; revenue is the sum of the ads_rewarded records.</p>");
        return Layout("/ads", "Ads", "Do rewarded ads get watched to the end, and what do they earn?", range, body.ToString());
    }

    /// <summary>The A/B page: each headline metric per sample with its interval and its difference from "control".</summary>
    public static string Samples(DayRange range, IReadOnlyList<SampleFigures> samples)
    {
        var ordered = samples.OrderBy(s => SampleOrder(s.sample)).ThenBy(s => s.sample, StringComparer.Ordinal).ToList();
        // Where several names count as controls, the first in ordinal order is the reference, so
        // "1-control" comes before "control". With none in the range this is null and Metric runs
        // no tests.
        var control = ordered.FirstOrDefault(s => IsControl(s.sample));
        var body = new StringBuilder();
        // The last column is the divisor for day-1 return. It can be smaller than the number of
        // players, because the latest install days have no day after them in the data yet.
        body.Append(Card("Players per sample", Table("table-ab-players", new[] { "sample", "players", "day 1 observable" },
            ordered.Select(s => new[] { Label(s.sample), Count(s.players), Count(s.day1Eligible) }))));

        // The first function estimates one sample, the second compares a sample with the control.
        // Both divide by the players whose day 1 can be observed, so recent installs do not count
        // as lost.
        Metric(body, "ab-d1", "Day-1 return", ordered, control, s => Statistics.Wilson(s.day1Returned, s.day1Eligible),
            (s, c) => Statistics.TwoProportions(s.day1Returned, s.day1Eligible, c.day1Returned, c.day1Eligible), Pct, "z");
        // A count, a sum and a sum of squares are enough for a mean and its variance, so no list
        // of players is needed. Values 1, 2, 3 and 4 give 4, 10 and 30: the mean is 2.5 and the
        // sample variance (30 - 100 / 4) / 3, about 1.67.
        Metric(body, "ab-won", "Levels won per player", ordered, control, s => Statistics.Mean(s.players, s.levelsWonSum, s.levelsWonSquares),
            (s, c) => Statistics.Welch(s.players, s.levelsWonSum, s.levelsWonSquares, c.players, c.levelsWonSum, c.levelsWonSquares), v => v.ToString("0.00", Inv), "t");
        Metric(body, "ab-ads", "Rewarded ads watched per player", ordered, control, s => Statistics.Mean(s.players, s.rewardedSum, s.rewardedSquares),
            (s, c) => Statistics.Welch(s.players, s.rewardedSum, s.rewardedSquares, c.players, c.rewardedSum, c.rewardedSquares), v => v.ToString("0.00", Inv), "t");

        body.Append("<p class=\"note\" id=\"ab-method\">Players: devices whose install day is in the range. Intervals are 95 %: Wilson score intervals for day-1 return, normal intervals (mean ± 1.96 standard errors) for the per-player means. Differences from \"control\" use a pooled two-proportion z-test for day-1 return and Welch's t-test (unequal variances, Welch–Satterthwaite degrees of freedom) for the per-player means; significant means a two-sided p below 0.05, one test per metric and sample, not corrected for the number of comparisons.</p>");
        return Layout("/ab", "A/B sample", "Does the A/B sample move retention, progress or rewarded ads?", range, body.ToString());
    }

    /// <summary>
    /// Adds one card with an interval chart and a table built from the same estimate function, so
    /// picture and numbers agree. The statistic argument is only the column heading, "z" or "t",
    /// and must match the test passed in.
    /// </summary>
    private static void Metric(StringBuilder body, string id, string title, List<SampleFigures> samples, SampleFigures control,
        Func<SampleFigures, Interval> estimate, Func<SampleFigures, SampleFigures, Difference> test, Func<double, string> format, string statistic)
    {
        var chart = Svg.Intervals("chart-" + id, samples.Select((s, i) => (Label(s.sample), estimate(s), Colour(i))).ToList(), format);
        var rows = samples.Select(s =>
        {
            var e = estimate(s);
            // A NaN lower bound stands for the whole interval being unknown, so one dash replaces
            // both ends.
            string ci = double.IsNaN(e.low) ? "–" : $"{format(e.low)} to {format(e.high)}";
            // The comparison is by reference, so only the chosen control is left untested; a
            // second sample whose name also counts as a control is tested against it like a
            // variant.
            if (control == null || ReferenceEquals(s, control)) return new[] { Label(s.sample), format(e.estimate), ci, "–", "–", "<td>reference</td>" };
            var d = test(s, control);
            // NaN is checked before the verdict, so a test that could not be run reads "too few
            // players" and is not taken for a plain "no".
            string verdict = double.IsNaN(d.pValue) ? "<td class=\"no\">too few players</td>" : d.significant ? "<td class=\"yes\">yes</td>" : "<td class=\"no\">no</td>";
            return new[] { Label(s.sample), format(e.estimate), ci, double.IsNaN(d.statistic) ? "–" : d.statistic.ToString("0.00", Inv), double.IsNaN(d.pValue) ? "–" : d.pValue.ToString("0.0000", Inv), verdict };
        });
        body.Append(Card(title, chart + Table("table-" + id, new[] { "sample", "estimate", "95 % interval", statistic, "p", "significant" }, rows)));
    }

    /// <summary>"control" (in any A/B version, "1-control") first, then the variants; an empty sample is "none".</summary>
    public static bool IsControl(string sample) => sample == "control" || sample.EndsWith("-control", StringComparison.Ordinal);
    /// <summary>
    /// Used as the first sort key, with ordinal order of the name as the second: "b", "",
    /// "1-control" and "a" come out as "1-control", "a", "b" and the unnamed one.
    /// </summary>
    private static int SampleOrder(string sample) => IsControl(sample) ? 0 : sample.Length == 0 ? 2 : 1;
    /// <summary>
    /// For display only; grouping and lookups use the raw sample, where the unnamed one is an empty
    /// string.
    /// </summary>
    private static string Label(string sample) => sample.Length == 0 ? "(none)" : sample;

    /// <summary>
    /// A null error is the first visit; a text is shown above the field after a refused attempt.
    /// The page has its own frame because Layout needs a range of days and would show the
    /// navigation and a log-out button.
    /// </summary>
    public static string Login(string error)
    {
        var sb = new StringBuilder("<!DOCTYPE html><html lang=\"en\"><head><meta charset=\"utf-8\"><title>Log in · Tempered analytics</title>" + Icon + "<style>");
        sb.Append(Style).Append("</style></head><body><form class=\"login\" method=\"post\" action=\"/login\"><h1>⚒ Tempered analytics</h1>");
        if (error != null) sb.Append("<p class=\"error\" id=\"login-error\">").Append(HtmlEncode(error)).Append("</p>");
        // The login route reads the form field by the name "token", so the name attribute must not
        // change on its own.
        sb.Append("<label for=\"token\">Read token</label><input id=\"token\" name=\"token\" type=\"password\" autocomplete=\"current-password\" required autofocus>");
        sb.Append("<button type=\"submit\">Log in</button><p class=\"note\" style=\"color:#2A1E1A\">The token the collector printed at start, or the one it was given with --read-token.</p></form></body></html>");
        return sb.ToString();
    }

    /// <summary>
    /// With two dollar signs a hole is written in double braces and a single brace would be plain
    /// text. The route is inserted as it stands, so it must be a plain path.
    /// </summary>
    public static string ApiHelp(string sessionRoute) => $$"""
        <!DOCTYPE html><html lang="en"><head><meta charset="utf-8"><title>API · Tempered analytics</title><style>{{Style}}</style></head><body><main>
        <h1>Tempered analytics collector</h1>
        <p>POST {{sessionRoute}} with a session document (application/json) to store it; open to games.</p>
        <p>GET /sessions lists the stored sessions, newest first; it needs the read token as <code>Authorization: Bearer TOKEN</code>.</p>
        <p>GET / is the dashboard (log in with the same token).</p>
        </main></body></html>
        """;
}
