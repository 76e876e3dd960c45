namespace Tempered.Desktop;

/// <summary>Frame samples of a benchmark run and their percentiles (nearest rank).</summary>
public sealed class FrameStats
{
    private readonly double[] _ms;
    private readonly long[] _bytes;
    private int _count;

    public FrameStats(int capacity)
    {
        _ms = new double[Math.Max(1, capacity)];
        _bytes = new long[Math.Max(1, capacity)];
    }

    public int count => _count;

    /// <summary>Records one frame; samples past the capacity are dropped.</summary>
    public void Add(double milliseconds, long allocatedBytes)
    {
        if (_count >= _ms.Length) return;
        _ms[_count] = milliseconds;
        _bytes[_count] = allocatedBytes;
        _count++;
    }

    /// <summary>The nearest-rank percentile (0 &lt; p ≤ 100) of the frame times; NaN without samples.</summary>
    public double TimePercentile(double p) => Percentile(_ms.AsSpan(0, _count), p);

    /// <summary>The mean frame time; NaN without samples.</summary>
    public double meanTime
    {
        get
        {
            if (_count == 0) return double.NaN;
            double sum = 0;
            for (int i = 0; i < _count; i++) sum += _ms[i];
            return sum / _count;
        }
    }

    public double meanBytes
    {
        get
        {
            if (_count == 0) return double.NaN;
            double sum = 0;
            for (int i = 0; i < _count; i++) sum += _bytes[i];
            return sum / _count;
        }
    }

    public long maxBytes
    {
        get
        {
            long m = 0;
            for (int i = 0; i < _count; i++) m = Math.Max(m, _bytes[i]);
            return m;
        }
    }

    public static double Percentile(ReadOnlySpan<double> samples, double p)
    {
        if (samples.Length == 0) return double.NaN;
        if (!(p > 0 && p <= 100)) throw new ArgumentOutOfRangeException(nameof(p), "a percentile is in (0, 100]");
        var sorted = samples.ToArray();
        Array.Sort(sorted);
        int rank = (int)Math.Ceiling(p / 100.0 * sorted.Length); // 1-based
        return sorted[Math.Clamp(rank, 1, sorted.Length) - 1];
    }
}
