namespace Tempered.Collector.Dashboard;

/// <summary>An estimate with its 95 % confidence interval.</summary>
public readonly record struct Interval(double estimate, double low, double high);

/// <summary>A comparison with "control": the test statistic, its two-sided p-value and whether it clears 5 %.</summary>
public readonly record struct Difference(double statistic, double pValue)
{
    public bool significant => pValue < 0.05;
}

/// <summary>
/// The few statistics the A/B page shows: Wilson intervals for rates, normal intervals for per-player means,
/// the pooled two-proportion z-test and Welch's t-test, all at 95 %.
/// </summary>
public static class Statistics
{
    /// <summary>The 97.5th percentile of the standard normal distribution.</summary>
    public const double Z95 = 1.959963984540054;

    /// <summary>The Wilson score interval of <paramref name="successes"/> out of <paramref name="n"/>; it stays inside [0, 1] even at 0 or n.</summary>
    public static Interval Wilson(long successes, long n)
    {
        if (n <= 0) return new Interval(double.NaN, double.NaN, double.NaN);
        double p = (double)successes / n, z2 = Z95 * Z95;
        double centre = (p + z2 / (2 * n)) / (1 + z2 / n);
        double half = Z95 / (1 + z2 / n) * Math.Sqrt(p * (1 - p) / n + z2 / (4.0 * n * n));
        return new Interval(p, Math.Max(0, centre - half), Math.Min(1, centre + half));
    }

    /// <summary>The mean of n values given their sum and sum of squares, with the normal interval mean ± z·s/√n (s the sample deviation).</summary>
    public static Interval Mean(long n, double sum, double squares)
    {
        if (n <= 0) return new Interval(double.NaN, double.NaN, double.NaN);
        double mean = sum / n;
        if (n == 1) return new Interval(mean, double.NaN, double.NaN);
        double half = Z95 * Math.Sqrt(Variance(n, sum, squares) / n);
        return new Interval(mean, mean - half, mean + half);
    }

    /// <summary>The sample variance (n − 1 in the denominator) from a sum and a sum of squares; never below 0 from rounding.</summary>
    public static double Variance(long n, double sum, double squares) =>
        n < 2 ? double.NaN : Math.Max(0, (squares - sum * sum / n) / (n - 1));

    /// <summary>The pooled two-proportion z-test of x1/n1 against x2/n2.</summary>
    public static Difference TwoProportions(long x1, long n1, long x2, long n2)
    {
        if (n1 <= 0 || n2 <= 0) return new Difference(double.NaN, double.NaN);
        double p1 = (double)x1 / n1, p2 = (double)x2 / n2, pooled = (double)(x1 + x2) / (n1 + n2);
        double se = Math.Sqrt(pooled * (1 - pooled) * (1.0 / n1 + 1.0 / n2));
        if (se == 0) return new Difference(0, 1);
        double z = (p1 - p2) / se;
        return new Difference(z, Math.Min(1, 2 * NormalUpperTail(Math.Abs(z))));
    }

    /// <summary>Welch's t-test of two means (unequal variances), with the Welch–Satterthwaite degrees of freedom.</summary>
    public static Difference Welch(long n1, double sum1, double squares1, long n2, double sum2, double squares2)
    {
        if (n1 < 2 || n2 < 2) return new Difference(double.NaN, double.NaN);
        double a = Variance(n1, sum1, squares1) / n1, b = Variance(n2, sum2, squares2) / n2;
        double diff = sum1 / n1 - sum2 / n2;
        if (a + b == 0) return new Difference(0, diff == 0 ? 1 : 0);
        double t = diff / Math.Sqrt(a + b);
        double df = (a + b) * (a + b) / (a * a / (n1 - 1) + b * b / (n2 - 1));
        return new Difference(t, StudentTwoSided(Math.Abs(t), df));
    }

    /// <summary>P(Z &gt; z) for a standard normal Z.</summary>
    public static double NormalUpperTail(double z) => 0.5 * Erfc(z / Math.Sqrt(2));

    /// <summary>P(|T| &gt; t) for Student's t with <paramref name="df"/> degrees of freedom: I_{df/(df+t²)}(df/2, 1/2).</summary>
    public static double StudentTwoSided(double t, double df) => RegularizedBeta(df / (df + t * t), df / 2, 0.5);

    // The complementary error function by its Chebyshev fit (fractional error below 1.2e-7 everywhere).
    private static double Erfc(double x)
    {
        double z = Math.Abs(x), t = 1 / (1 + 0.5 * z);
        double r = t * Math.Exp(-z * z - 1.26551223 + t * (1.00002368 + t * (0.37409196 + t * (0.09678418 + t * (-0.18628806
            + t * (0.27886807 + t * (-1.13520398 + t * (1.48851587 + t * (-0.82215223 + t * 0.17087277)))))))));
        return x >= 0 ? r : 2 - r;
    }

    private static double LogGamma(double x)
    {
        // Lanczos (g = 7, n = 9): about 15 significant digits for x > 0.
        double[] c = { 0.99999999999980993, 676.5203681218851, -1259.1392167224028, 771.32342877765313, -176.61502916214059,
            12.507343278686905, -0.13857109526572012, 9.9843695780195716e-6, 1.5056327351493116e-7 };
        if (x < 0.5) return Math.Log(Math.PI / Math.Abs(Math.Sin(Math.PI * x))) - LogGamma(1 - x);
        x -= 1;
        double sum = c[0];
        for (int i = 1; i < 9; i++) sum += c[i] / (x + i);
        double t = x + 7.5;
        return 0.5 * Math.Log(2 * Math.PI) + (x + 0.5) * Math.Log(t) - t + Math.Log(sum);
    }

    /// <summary>The regularized incomplete beta function I_x(a, b), by its continued fraction.</summary>
    public static double RegularizedBeta(double x, double a, double b)
    {
        if (x <= 0) return 0;
        if (x >= 1) return 1;
        double front = Math.Exp(LogGamma(a + b) - LogGamma(a) - LogGamma(b) + a * Math.Log(x) + b * Math.Log(1 - x));
        // The fraction converges fast below the mean; above it, the symmetry I_x(a, b) = 1 − I_{1−x}(b, a).
        return x < (a + 1) / (a + b + 2) ? front * BetaFraction(x, a, b) / a : 1 - front * BetaFraction(1 - x, b, a) / b;
    }

    private static double BetaFraction(double x, double a, double b)
    {
        const double tiny = 1e-300;
        double c = 1, d = 1 - (a + b) * x / (a + 1);
        if (Math.Abs(d) < tiny) d = tiny;
        d = 1 / d;
        double h = d;
        for (int m = 1; m <= 300; m++)
        {
            int m2 = 2 * m;
            double aa = m * (b - m) * x / ((a + m2 - 1) * (a + m2));
            d = 1 + aa * d; if (Math.Abs(d) < tiny) d = tiny;
            c = 1 + aa / c; if (Math.Abs(c) < tiny) c = tiny;
            d = 1 / d; h *= d * c;
            aa = -(a + m) * (a + b + m) * x / ((a + m2) * (a + m2 + 1));
            d = 1 + aa * d; if (Math.Abs(d) < tiny) d = tiny;
            c = 1 + aa / c; if (Math.Abs(c) < tiny) c = tiny;
            d = 1 / d;
            double delta = d * c;
            h *= delta;
            if (Math.Abs(delta - 1) < 1e-14) break;
        }
        return h;
    }
}
