/*
 * Turns numbers into SVG markup, returned as a string, for bar charts, line charts and rows of
 * estimates with intervals. Bars and Lines take one path: Max picks an axis top shared by the
 * series, Open starts the element, Axis draws the grid, the marks and XLabel texts follow, and
 * Close adds the legend and ends the element. Intervals builds its own element and scale, because
 * its values run along x and need not start at zero. Later markup is painted over earlier markup,
 * so the order of the appends matters.
 */
using System.Globalization;
using System.Text;
using static System.Net.WebUtility;

namespace Tempered.Collector.Dashboard;

/// <summary>One named series of a chart: its values in category order and its colour.</summary>
/// <summary>One named series of a chart: its values in category order and its colour (or a colour per value). NaN is "no value".</summary>
public sealed record Series(string name, IReadOnlyList<double> values, string colour, IReadOnlyList<string> colours = null)
{
    /// <summary>
    /// A missing or too short colour list falls back to the series colour. Only bars ask per value;
    /// lines, dots and the legend use the single colour.
    /// </summary>
    public string ColourAt(int i) => colours != null && i < colours.Count ? colours[i] : colour;
}

/// <summary>
/// Small inline SVG charts, drawn on the server so the dashboard needs no script and no network: grouped
/// bars, lines, and interval plots. Every mark carries its value in a title, so a pointer shows the number.
/// </summary>
public static class Svg
{
    /// <summary>
    /// These are viewBox units. The plot is 960 - 64 - 16 = 880 wide and, at a height of 260, 260 -
    /// 16 - 44 = 200 high. The margins hold the tick texts, the category labels and the legend.
    /// </summary>
    private const int Width = 960, Left = 64, Right = 16, Top = 16, Bottom = 44;
    /// <summary>
    /// SVG coordinates need a decimal point, which a server culture with decimal commas would not
    /// write.
    /// </summary>
    private static readonly CultureInfo Inv = CultureInfo.InvariantCulture;

    /// <summary>
    /// Keeps at most two decimals, so a data-value of 0.004 reads 0; the title text uses the
    /// caller's format instead.
    /// </summary>
    private static string N(double v) => v.ToString("0.##", Inv);

    /// <summary>Grouped vertical bars, one group per label.</summary>
    public static string Bars(string id, IReadOnlyList<string> labels, IReadOnlyList<Series> series, int height = 260, Func<double, string> format = null)
    {
        format ??= v => v.ToString("#,0.##", Inv);
        double max = Max(series);
        var sb = Open(id, height, series);
        int plotH = height - Top - Bottom, plotW = Width - Left - Right;
        Axis(sb, max, height, format);
        double group = labels.Count == 0 ? 0 : (double)plotW / labels.Count;
        // The bars of a group share 80% of its width, which leaves a tenth free on either side.
        double bar = group * 0.8 / Math.Max(1, series.Count);
        for (int i = 0; i < labels.Count; i++)
        {
            for (int s = 0; s < series.Count; s++)
            {
                // Values are matched to labels by position, so a series needs at least as many
                // values as there are labels.
                double v = series[s].values[i];
                if (double.IsNaN(v)) continue;
                // A max of 0 means there is no positive value, and the guard avoids dividing by
                // it. With v 7, max 8 and a plot 200 high, h is 175.
                double h = max <= 0 ? 0 : v / max * plotH;
                // With 4 labels and 2 series, group is 220 and bar is 88, so the second bar of the
                // second group starts at 64 + 220 + 22 + 88 = 394.
                double x = Left + i * group + group * 0.1 + s * bar;
                // SVG's y grows downwards, so a bar starts h above the baseline. Taking 1 off the
                // width separates neighbours, and the minimum of 1 keeps crowded bars visible.
                sb.Append(Inv, $"<rect class=\"bar\" data-series=\"{HtmlEncode(series[s].name)}\" data-label=\"{HtmlEncode(labels[i])}\" data-value=\"{N(v)}\" x=\"{N(x)}\" y=\"{N(Top + plotH - h)}\" width=\"{N(Math.Max(1, bar - 1))}\" height=\"{N(h)}\" fill=\"{series[s].ColourAt(i)}\" rx=\"2\"><title>{HtmlEncode(series[s].name)} {HtmlEncode(labels[i])}: {format(v)}</title></rect>");
            }
            XLabel(sb, labels, i, Left + i * group + group / 2, height);
        }
        return Close(sb, series);
    }

    /// <summary>Lines over the labels, one per series, with a dot on each value.</summary>
    public static string Lines(string id, IReadOnlyList<string> labels, IReadOnlyList<Series> series, int height = 240, Func<double, string> format = null)
    {
        format ??= v => v.ToString("#,0.##", Inv);
        double max = Max(series);
        var sb = Open(id, height, series);
        int plotH = height - Top - Bottom, plotW = Width - Left - Right;
        Axis(sb, max, height, format);
        double step = labels.Count <= 1 ? 0 : (double)plotW / (labels.Count - 1);
        // The first and last points sit on the plot's edges: 5 labels give a step of 220, from 64
        // to 944. A single label has no step and goes to the middle, 504.
        double X(int i) => labels.Count <= 1 ? Left + plotW / 2.0 : Left + i * step;
        double Y(double v) => Top + plotH - (max <= 0 ? 0 : v / max * plotH);
        foreach (var s in series)
        {
            // A missing value breaks the line rather than drawing it down to zero.
            for (int i = 0; i < labels.Count;)
            {
                // The loop header does not advance i; this skip and the run below do. Values 3,
                // NaN, 5, 6 give one polyline for index 0 and another for 2 and 3.
                if (double.IsNaN(s.values[i])) { i++; continue; }
                sb.Append("<polyline fill=\"none\" stroke-width=\"3\" stroke-linejoin=\"round\" stroke=\"").Append(s.colour).Append("\" points=\"");
                for (; i < labels.Count && !double.IsNaN(s.values[i]); i++) sb.Append(Inv, $"{N(X(i))},{N(Y(s.values[i]))} ");
                sb.Append("\"/>");
            }
            // Dots come after the series' lines so that they lie on top, and a value alone between
            // gaps, whose polyline has no length, still shows.
            for (int i = 0; i < labels.Count; i++)
                if (!double.IsNaN(s.values[i]))
                    sb.Append(Inv, $"<circle class=\"dot\" data-series=\"{HtmlEncode(s.name)}\" data-label=\"{HtmlEncode(labels[i])}\" data-value=\"{N(s.values[i])}\" cx=\"{N(X(i))}\" cy=\"{N(Y(s.values[i]))}\" r=\"4\" fill=\"{s.colour}\"><title>{HtmlEncode(s.name)} {HtmlEncode(labels[i])}: {format(s.values[i])}</title></circle>");
        }
        for (int i = 0; i < labels.Count; i++) XLabel(sb, labels, i, X(i), height);
        return Close(sb, series);
    }

    /// <summary>Estimates with their intervals side by side, one row per name; the first is the reference line.</summary>
    public static string Intervals(string id, IReadOnlyList<(string name, Interval value, string colour)> rows, Func<double, string> format)
    {
        // The last 28 units hold the tick texts: three rows give 16 + 102 + 28 = 146.
        int rowH = 34, height = Top + rows.Count * rowH + 28;
        // A NaN low means the row has no interval. If no row has one, 0 enters the scale.
        double lo = rows.Where(r => !double.IsNaN(r.value.low)).Select(r => r.value.low).DefaultIfEmpty(0).Min();
        double hi = rows.Select(r => double.IsNaN(r.value.high) ? r.value.estimate : r.value.high).DefaultIfEmpty(1).Max();
        lo = Math.Min(lo, rows.Select(r => r.value.estimate).DefaultIfEmpty(0).Min());
        // Equal ends would make X divide by zero.
        if (hi <= lo) hi = lo + 1;
        // A tenth of the range on both sides keeps marks off the edges: 2 to 4 becomes 1.8 to 4.2.
        double pad = (hi - lo) * 0.1; lo -= pad; hi += pad;
        const int left = 180, plotW = Width - left - 40;
        // The plot is 960 - 180 - 40 = 740 wide, so on a scale of 1.8 to 4.2 the value 3 lands at
        // 180 + 370 = 550.
        double X(double v) => left + (v - lo) / (hi - lo) * plotW;
        var sb = new StringBuilder();
        sb.Append(Inv, $"<svg id=\"{id}\" class=\"chart\" viewBox=\"0 0 {Width} {height}\" role=\"img\" xmlns=\"http://www.w3.org/2000/svg\">");
        if (rows.Count > 0 && !double.IsNaN(rows[0].value.estimate))
            sb.Append(Inv, $"<line x1=\"{N(X(rows[0].value.estimate))}\" x2=\"{N(X(rows[0].value.estimate))}\" y1=\"{Top - 8}\" y2=\"{height - 28}\" stroke=\"#7C8791\" stroke-dasharray=\"4 4\"/>");
        for (int i = 0; i < rows.Count; i++)
        {
            var (name, v, colour) = rows[i];
            double y = Top + i * rowH + rowH / 2.0;
            sb.Append(Inv, $"<text x=\"{left - 12}\" y=\"{N(y + 5)}\" text-anchor=\"end\" class=\"label\">{HtmlEncode(name)}</text>");
            // The name is already written, so a row without an estimate keeps its place and its
            // label.
            if (double.IsNaN(v.estimate)) continue;
            // Only low is tested, so a row with a low must have a high too.
            if (!double.IsNaN(v.low))
                sb.Append(Inv, $"<line x1=\"{N(X(v.low))}\" x2=\"{N(X(v.high))}\" y1=\"{N(y)}\" y2=\"{N(y)}\" stroke=\"{colour}\" stroke-width=\"4\" stroke-linecap=\"round\"/>");
            // Drawn after the interval so the circle covers it. Four decimals keep small rates
            // apart that N would round together.
            sb.Append(Inv, $"<circle class=\"estimate\" data-label=\"{HtmlEncode(name)}\" data-value=\"{v.estimate.ToString("0.####", Inv)}\" cx=\"{N(X(v.estimate))}\" cy=\"{N(y)}\" r=\"8\" fill=\"{colour}\" stroke=\"#2A1E1A\" stroke-width=\"2\"><title>{HtmlEncode(name)}: {format(v.estimate)} ({format(v.low)} to {format(v.high)})</title></circle>");
        }
        for (int k = 0; k <= 4; k++)
        {
            // Ticks split the padded range into quarters, so they need not be round numbers: 1.8,
            // 2.4, 3, 3.6, 4.2.
            double v = lo + (hi - lo) * k / 4;
            sb.Append(Inv, $"<text x=\"{N(X(v))}\" y=\"{height - 8}\" text-anchor=\"middle\" class=\"tick\">{HtmlEncode(format(v))}</text>");
        }
        return sb.Append("</svg>").ToString();
    }

    /// <summary>
    /// Starting at 0 keeps zero on the axis and gives 0 when there is no series or no positive
    /// value.
    /// </summary>
    private static double Max(IReadOnlyList<Series> series)
    {
        double max = 0;
        foreach (var s in series) foreach (var v in s.values) if (!double.IsNaN(v)) max = Math.Max(max, v);
        return NiceCeiling(max);
    }

    /// <summary>
    /// The axis top for four grid steps: each step rounded up to a round number (1, 1.5, 2, 2.5, 3, 4, 5, 6 or 8
    /// times a power of ten), so that counts get whole-number ticks and rates round percentages.
    /// </summary>
    public static double NiceCeiling(double v)
    {
        if (v <= 0) return 0;
        // p is the power of ten at or below the step. For 7 the step is 1.75 and p is 1, so 2 is
        // the first multiple that fits and the top is 8; for 100 the step is 25, p is 10 and the
        // top stays 100. The small tolerance stops a rounding error from pushing an exact fit up
        // to the next multiple.
        double step = v / 4, p = Math.Pow(10, Math.Floor(Math.Log10(step)));
        foreach (double m in new[] { 1, 1.5, 2, 2.5, 3, 4, 5, 6, 8, 10 }) if (step <= m * p * 1.000001) return 4 * m * p;
        return 40 * p;
    }

    /// <summary>
    /// Leaves the element open; the markup is complete only after Close.
    /// </summary>
    private static StringBuilder Open(string id, int height, IReadOnlyList<Series> series) =>
        new StringBuilder().Append(Inv, $"<svg id=\"{id}\" class=\"chart\" viewBox=\"0 0 {Width} {height}\" role=\"img\" xmlns=\"http://www.w3.org/2000/svg\">");

    private static void Axis(StringBuilder sb, double max, int height, Func<double, string> format)
    {
        int plotH = height - Top - Bottom;
        for (int k = 0; k <= 4; k++)
        {
            // k counts up from the baseline while y falls, and 4.0 keeps the division from
            // dropping fractions.
            double y = Top + plotH - plotH * k / 4.0;
            sb.Append(Inv, $"<line x1=\"{Left}\" x2=\"{Width - Right}\" y1=\"{N(y)}\" y2=\"{N(y)}\" class=\"grid\"/>");
            sb.Append(Inv, $"<text x=\"{Left - 8}\" y=\"{N(y + 4)}\" text-anchor=\"end\" class=\"tick\">{HtmlEncode(format(max * k / 4))}</text>");
        }
    }

    private static void XLabel(StringBuilder sb, IReadOnlyList<string> labels, int i, double x, int height)
    {
        // Thinned so that long ranges stay legible: about a dozen labels at most.
        int every = Math.Max(1, (int)Math.Ceiling(labels.Count / 12.0));
        // The last label is written even when it is off the step: 30 labels give a step of 3, so
        // 0, 3 and so on to 27, then 29.
        if (i % every != 0 && i != labels.Count - 1) return;
        sb.Append(Inv, $"<text x=\"{N(x)}\" y=\"{height - Bottom + 18}\" text-anchor=\"middle\" class=\"tick\">{HtmlEncode(labels[i])}</text>");
    }

    private static string Close(StringBuilder sb, IReadOnlyList<Series> series)
    {
        // A single series needs no legend. The legend's squares fit in the top margin, above the
        // plot.
        if (series.Count > 1)
        {
            double x = Left;
            foreach (var s in series)
            {
                sb.Append(Inv, $"<rect x=\"{N(x)}\" y=\"0\" width=\"12\" height=\"12\" rx=\"2\" fill=\"{s.colour}\"/><text x=\"{N(x + 18)}\" y=\"11\" class=\"legend\">{HtmlEncode(s.name)}</text>");
                // Text cannot be measured here, so 8 units a character is the estimate: a
                // five-letter name moves the next entry 70 on.
                x += 30 + s.name.Length * 8;
            }
        }
        return sb.Append("</svg>").ToString();
    }
}
