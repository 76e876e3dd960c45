using System.Numerics;

namespace Tempered.Engine;

/// <summary>
/// Broad phase: a uniform grid rebuilt each step by counting sort (no per-step allocation once the buffers
/// have grown). Each box goes into the one cell holding its centre; cells are at least as wide as the largest
/// ordinary box, so two boxes can only overlap if their cells are the same or neighbours, and scanning a cell
/// and four of its eight neighbours finds every pair exactly once. The cell table is a plain array over the
/// occupied area when that is compact, else a hash of the cell coordinates. Boxes much larger than the rest
/// (a screen-wide zone, a blade swept far in one step) stay out of the grid and are tested against every box.
/// </summary>
internal sealed class SpatialGrid2D
{
    private const int CellLimit = 1 << 28;
    /// <summary>A box this many times the mean size or more is tested against everything instead.</summary>
    private const float OversizeFactor = 4f;

    // Input, by box index.
    private Vector2[] _min = new Vector2[64], _max = new Vector2[64];
    private byte[] _trigger = new byte[64];
    private int[] _group = new int[64];
    private float[] _extent = new float[64];
    private int[] _cx = new int[64], _cy = new int[64], _bucket = new int[64];
    private int _count;
    private float _extentSum;

    // The same boxes sorted by bucket, so a cell's boxes sit side by side.
    private int[] _sIndex = new int[64], _sCx = new int[64], _sCy = new int[64];
    private Vector2[] _sMin = new Vector2[64], _sMax = new Vector2[64];
    private byte[] _sTrigger = new byte[64];
    private int[] _sGroup = new int[64];

    private int[] _start = new int[129];
    private readonly List<int> _oversize = new();
    private bool[] _isOversize = new bool[64];

    private long[] _pairs = new long[256];
    private int _pairCount;

    private bool _dense;
    private int _denseX0, _denseY0, _denseW, _denseH, _hashMask;

    /// <summary>Cell edge in world units; 0 sizes cells from the boxes each step. Boxes wider than a set size skip the grid.</summary>
    public float cellSize;
    public float lastCellSize { get; private set; }

    public int count => _count;
    public ReadOnlySpan<long> pairs => _pairs.AsSpan(0, _pairCount);

    public void Clear()
    {
        _count = 0;
        _extentSum = 0f;
        _pairCount = 0;
    }

    /// <summary>
    /// Adds a box. Only pairs with at least one trigger and two different groups are reported (the group is the
    /// body's id, 0 for none: colliders of one body never pair, and two without a body never do either).
    /// </summary>
    public void Add(Vector2 min, Vector2 max, bool trigger, int group)
    {
        if (_count == _min.Length) Grow();
        int i = _count++;
        _min[i] = min;
        _max[i] = max;
        _trigger[i] = trigger ? (byte)1 : (byte)0;
        _group[i] = group;
        var s = max - min;
        float e = MathF.Max(s.X, s.Y);
        _extent[i] = e;
        _extentSum += e;
    }

    private void Grow()
    {
        int n = _min.Length * 2;
        Array.Resize(ref _min, n); Array.Resize(ref _max, n);
        Array.Resize(ref _trigger, n); Array.Resize(ref _group, n); Array.Resize(ref _extent, n);
        Array.Resize(ref _cx, n); Array.Resize(ref _cy, n); Array.Resize(ref _bucket, n);
        Array.Resize(ref _sIndex, n); Array.Resize(ref _sCx, n); Array.Resize(ref _sCy, n);
        Array.Resize(ref _sMin, n); Array.Resize(ref _sMax, n);
        Array.Resize(ref _sTrigger, n); Array.Resize(ref _sGroup, n);
        Array.Resize(ref _isOversize, n);
    }

    private static int CellOf(float v, float inv)
    {
        float f = MathF.Floor(v * inv);
        if (f < -CellLimit) return -CellLimit;
        if (f > CellLimit) return CellLimit;
        return (int)f;
    }

    /// <summary>The bucket of a cell, or -1 for a cell outside the dense table (nothing there).</summary>
    private int BucketOf(int x, int y)
    {
        if (_dense)
        {
            x -= _denseX0;
            y -= _denseY0;
            if ((uint)x >= (uint)_denseW || (uint)y >= (uint)_denseH) return -1;
            return y * _denseW + x;
        }
        uint h = (uint)x * 0x9E3779B1u ^ (uint)y * 0x85EBCA77u;
        h ^= h >> 15;
        return (int)(h & (uint)_hashMask);
    }

    /// <summary>Finds every reportable pair whose boxes overlap; read them from <see cref="pairs"/> (lower index in the high half).</summary>
    public void FindPairs()
    {
        _pairCount = 0;
        _oversize.Clear();
        int n = _count;
        if (n < 2) return;

        // Cell size: the largest ordinary box; boxes far above the mean stay out of the grid.
        float limit = cellSize > 0f ? cellSize : MathF.Max(_extentSum / n * OversizeFactor, 1e-4f);
        float largest = 0f;
        var extent = _extent;
        var isOversize = _isOversize;
        for (int i = 0; i < n; i++)
        {
            float e = extent[i];
            bool big = e > limit;
            isOversize[i] = big;
            if (big) _oversize.Add(i);
            else if (e > largest) largest = e;
        }
        // A little over the largest box, so float rounding can never put overlapping boxes two cells apart.
        float cell = cellSize > 0f ? cellSize : MathF.Max(largest * 1.01f, 1e-3f);
        lastCellSize = cell;
        float inv = 1f / cell;

        int x0 = int.MaxValue, y0 = int.MaxValue, x1 = int.MinValue, y1 = int.MinValue;
        int inGrid = 0;
        var min = _min;
        var max = _max;
        var cxs = _cx;
        var cys = _cy;
        for (int i = 0; i < n; i++)
        {
            if (isOversize[i]) continue;
            var c = (min[i] + max[i]) * 0.5f;
            int cx = CellOf(c.X, inv), cy = CellOf(c.Y, inv);
            cxs[i] = cx; cys[i] = cy;
            if (cx < x0) x0 = cx;
            if (cx > x1) x1 = cx;
            if (cy < y0) y0 = cy;
            if (cy > y1) y1 = cy;
            inGrid++;
        }
        if (inGrid > 0) BuildTable(n, inGrid, x0, y0, x1, y1);
        if (inGrid > 1) ScanGrid(inGrid);

        for (int k = 0; k < _oversize.Count; k++)
        {
            int o = _oversize[k];
            for (int i = 0; i < n; i++)
            {
                if (i == o || (_isOversize[i] && i < o)) continue;
                if (Reportable(_trigger[o], _group[o], _min[o], _max[o], _trigger[i], _group[i], _min[i], _max[i])) AddPair(o, i);
            }
        }
    }

    private void BuildTable(int n, int inGrid, int x0, int y0, int x1, int y1)
    {
        long w = (long)x1 - x0 + 1, h = (long)y1 - y0 + 1;
        int buckets;
        // A compact scene gets a plain array over its cells; a sparse one (something far off) a hash table.
        if (w * h <= 4L * inGrid + 256)
        {
            _dense = true;
            _denseX0 = x0; _denseY0 = y0; _denseW = (int)w; _denseH = (int)h;
            buckets = (int)(w * h);
        }
        else
        {
            _dense = false;
            buckets = 16;
            while (buckets < inGrid * 2) buckets <<= 1;
            _hashMask = buckets - 1;
        }
        if (_start.Length < buckets + 1) _start = new int[Math.Max(buckets + 1, _start.Length * 2)];
        var start = _start;
        Array.Clear(start, 0, buckets + 1);
        var isOversize = _isOversize;
        var bucket = _bucket;
        var cx = _cx;
        var cy = _cy;
        for (int i = 0; i < n; i++)
        {
            if (isOversize[i]) continue;
            int b = BucketOf(cx[i], cy[i]);
            bucket[i] = b;
            start[b + 1]++;
        }
        for (int b = 0; b < buckets; b++) start[b + 1] += start[b];
        // Fill each bucket from its end so `start` is left holding the bucket starts.
        var sIndex = _sIndex; var sCx = _sCx; var sCy = _sCy; var sMin = _sMin; var sMax = _sMax;
        var sTrigger = _sTrigger; var sGroup = _sGroup;
        var min = _min; var max = _max; var trigger = _trigger; var group = _group;
        for (int i = n - 1; i >= 0; i--)
        {
            if (isOversize[i]) continue;
            int s = --start[bucket[i] + 1];
            sIndex[s] = i;
            sCx[s] = cx[i]; sCy[s] = cy[i];
            sMin[s] = min[i]; sMax[s] = max[i];
            sTrigger[s] = trigger[i]; sGroup[s] = group[i];
        }
        // start[b + 1] now holds bucket b's start; shift back so start[b] .. start[b + 1] spans bucket b.
        for (int b = 0; b < buckets; b++) start[b] = start[b + 1];
        start[buckets] = inGrid;
    }

    private void ScanGrid(int inGrid)
    {
        var start = _start;
        for (int s = 0; s < inGrid; s++)
        {
            int cx = _sCx[s], cy = _sCy[s];
            byte ta = _sTrigger[s];
            int ga = _sGroup[s];
            var mina = _sMin[s];
            var maxa = _sMax[s];
            int b = BucketOf(cx, cy);
            // Own cell: only the boxes after this one, so each pair comes up once.
            for (int t = s + 1, end = start[b + 1]; t < end; t++)
            {
                if (_sCx[t] != cx || _sCy[t] != cy) continue;
                if (Reportable(ta, ga, mina, maxa, _sTrigger[t], _sGroup[t], _sMin[t], _sMax[t])) AddPair(_sIndex[s], _sIndex[t]);
            }
            // Four neighbours (east, north-west, north, north-east); the other four see this box from their side.
            ScanCell(s, cx + 1, cy, ta, ga, mina, maxa);
            ScanCell(s, cx - 1, cy + 1, ta, ga, mina, maxa);
            ScanCell(s, cx, cy + 1, ta, ga, mina, maxa);
            ScanCell(s, cx + 1, cy + 1, ta, ga, mina, maxa);
        }
    }

    private void ScanCell(int s, int x, int y, byte ta, int ga, Vector2 mina, Vector2 maxa)
    {
        int b = BucketOf(x, y);
        if (b < 0) return;
        for (int t = _start[b], end = _start[b + 1]; t < end; t++)
        {
            if (_sCx[t] != x || _sCy[t] != y) continue;   // another cell hashed here
            if (Reportable(ta, ga, mina, maxa, _sTrigger[t], _sGroup[t], _sMin[t], _sMax[t])) AddPair(_sIndex[s], _sIndex[t]);
        }
    }

    private static bool Reportable(byte ta, int ga, Vector2 mina, Vector2 maxa, byte tb, int gb, Vector2 minb, Vector2 maxb)
    {
        if ((ta | tb) == 0) return false;
        if (ga == gb) return false;   // same body, or both without one
        return mina.X <= maxb.X && minb.X <= maxa.X && mina.Y <= maxb.Y && minb.Y <= maxa.Y;
    }

    private void AddPair(int a, int b)
    {
        if (_pairCount == _pairs.Length) Array.Resize(ref _pairs, _pairs.Length * 2);
        if (a > b) (a, b) = (b, a);
        _pairs[_pairCount++] = ((long)a << 32) | (uint)b;
    }
}
