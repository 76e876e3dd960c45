using Tempered.Collector.Dashboard;

namespace Tempered.Collector.Tests.Dashboard;

/// <summary>
/// Checks the intervals and tests of Statistics against tabulated or hand-worked numbers, calling
/// each function directly with counts and sums. Mean and Welch take a group as its size, its sum
/// and its sum of squares; Wilson and TwoProportions take successes and size. Where a figure is
/// undefined, the answer expected is NaN rather than an exception. The last argument of
/// Assert.Equal on a double is the number of decimals compared.
/// </summary>
public class StatisticsTests
{
    [Theory]
    // successes, n → Wilson 95 % bounds (published values)
    [InlineData(8, 10, 0.4902, 0.9433)]
    [InlineData(1, 2, 0.0945, 0.9055)]
    [InlineData(0, 10, 0.0, 0.2775)]
    [InlineData(10, 10, 0.7225, 1.0)]
    public void Wilson_intervals_match_the_published_values_and_stay_inside_0_to_1(long x, long n, double low, double high)
    {
        var i = Statistics.Wilson(x, n);
        Assert.Equal((double)x / n, i.estimate, 12);
        Assert.Equal(low, i.low, 4);
        // For 0 of 10 the upper bound is z² / (n + z²) = 3.8415 / 13.8415 = 0.2775; 10 of 10 is
        // its mirror image, 1 − 0.2775 = 0.7225.
        Assert.Equal(high, i.high, 4);
    }

    [Fact]
    public void A_rate_of_nobody_has_no_interval()
    {
        var i = Statistics.Wilson(0, 0);
        Assert.True(double.IsNaN(i.estimate) && double.IsNaN(i.low));
    }

    [Fact]
    public void A_mean_has_the_normal_interval_of_its_standard_error()
    {
        // Values 1 and 2: mean 1.5, sample variance 0.5, standard error 0.5, half-width 1.96 × 0.5.
        var i = Statistics.Mean(2, 3, 5);
        // The variance comes from the sums alone: (5 − 3² / 2) / (2 − 1) = 0.5.
        Assert.Equal(1.5, i.estimate, 12);
        Assert.Equal(1.5 - 0.979982, i.low, 5);
        Assert.Equal(1.5 + 0.979982, i.high, 5);
        // One value has a mean but no sample variance, which divides by n − 1 = 0, so the bounds
        // are NaN while the estimate stands.
        var one = Statistics.Mean(1, 4, 16);
        Assert.Equal(4, one.estimate);
        Assert.True(double.IsNaN(one.low));
    }

    [Fact]
    public void The_two_proportion_test_pools_the_rates()
    {
        // 45/100 against 30/100: pooled 0.375, z = 0.15 / √(0.375 · 0.625 · 0.02) = 2.1909, p = 0.02846.
        var d = Statistics.TwoProportions(45, 100, 30, 100);
        Assert.Equal(2.19089, d.statistic, 4);
        Assert.Equal(0.02846, d.pValue, 4);
        Assert.True(d.significant);
        // Equal rates give z = 0, and so a p of 1.
        var same = Statistics.TwoProportions(1, 2, 1, 2);
        Assert.Equal(1, same.pValue, 6);
        Assert.False(same.significant);
    }

    [Fact]
    public void Welchs_test_uses_unequal_variances_and_the_satterthwaite_degrees_of_freedom()
    {
        // {1..5} against {2, 4, .., 10}: means 3 and 6, variances 2.5 and 10, t = −1.8974, df = 5.882, p = 0.1075.
        var d = Statistics.Welch(5, 15, 55, 5, 30, 220);
        // Variances from the sums: (55 − 15² / 5) / 4 = 2.5 and (220 − 30² / 5) / 4 = 10. Then t =
        // (3 − 6) / √(2.5 / 5 + 10 / 5), negative because the first group has the smaller mean.
        Assert.Equal(-1.89737, d.statistic, 4);
        Assert.Equal(0.10753, d.pValue, 4);
        Assert.False(d.significant);
    }

    [Theory]
    // t, degrees of freedom → two-sided p (t tables; df 1 is the Cauchy distribution, exactly 0.5 at 1)
    [InlineData(2.228, 10, 0.0500)]
    [InlineData(2.571, 5, 0.0500)]
    [InlineData(1.812, 10, 0.1000)]
    [InlineData(1.0, 1, 0.5000)]
    [InlineData(0.0, 7, 1.0000)]
    public void Student_tails_match_the_tables(double t, double df, double p) =>
        Assert.Equal(p, Statistics.StudentTwoSided(t, df), 3);

    [Fact]
    public void Too_few_players_give_no_test()
    {
        // A group of one has no variance to estimate, and a group of none has no rate; one such
        // group is enough to leave the test without a p.
        Assert.True(double.IsNaN(Statistics.Welch(1, 1, 1, 5, 5, 5).pValue));
        Assert.True(double.IsNaN(Statistics.TwoProportions(0, 0, 1, 2).pValue));
    }
}
