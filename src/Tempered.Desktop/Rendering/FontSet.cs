using System.Diagnostics;
using Raylib_cs;
using Tempered.Engine;

namespace Tempered.Desktop.Rendering;

/// <summary>
/// One loaded raylib font atlas and a codepoint → glyph lookup. An atlas loaded with a halo margin also
/// gets its glyphs' outlines baked in (<see cref="GlyphHalo"/>): the texture's grey channel carries them,
/// its alpha the glyphs. They are computed on a worker thread from the atlas's coverage and handed to the
/// GPU on the main thread once done; until then <see cref="haloReady"/> is false.
/// </summary>
public sealed unsafe class FontAtlas : IGlyphMetrics
{
    public readonly Font font;
    public readonly float baseSize;
    private readonly Dictionary<int, int> _glyphOf = new();
    private readonly int _fallback;
    private Task<byte[]> _haloJob;
    private byte[] _coverage;

    /// <summary>How far outlines can reach, in atlas pixels (0: no baked outlines).</summary>
    public readonly int haloReach;
    public bool haloReady { get; private set; }

    /// <summary>Whether outlines are still being baked (false once in, once failed, or when there are none).</summary>
    public bool haloPending => _haloJob != null;

    public FontAtlas(Font font) : this(font, null, 0) { }

    /// <param name="coverage">The atlas's glyph coverage, a byte a pixel, to bake the outlines from.</param>
    public FontAtlas(Font font, byte[] coverage, int haloReach)
    {
        this.font = font;
        baseSize = Math.Max(1, font.BaseSize);
        for (int i = 0; i < font.GlyphCount; i++) _glyphOf.TryAdd(font.Glyphs[i].Value, i);
        _fallback = _glyphOf.TryGetValue('?', out int q) ? q : 0;
        if (coverage == null || haloReach <= 0) return;
        this.haloReach = haloReach;
        _coverage = coverage;
        var cells = new GlyphHalo.Cell[font.GlyphCount];
        for (int i = 0; i < cells.Length; i++)
        {
            var r = font.Recs[i];
            cells[i] = new GlyphHalo.Cell((int)r.X - haloReach, (int)r.Y - haloReach, (int)r.Width + 2 * haloReach, (int)r.Height + 2 * haloReach);
        }
        int w = font.Texture.Width, h = font.Texture.Height;
        // Pure arithmetic on arrays of its own: nothing of the game or of raylib is touched off the main thread.
        _haloJob = Task.Run(() => GlyphHalo.Build(coverage, w, h, cells, haloReach));
    }

    /// <summary>Main thread, once a frame: puts finished outlines into the texture.</summary>
    public void PollHalo()
    {
        if (haloReady || _haloJob == null || !_haloJob.IsCompleted) return;
        var job = _haloJob;
        _haloJob = null;
        if (!job.IsCompletedSuccessfully)
        {
            Log.Warn($"font: baking the outlines failed ({job.Exception?.GetBaseException().Message}); outlines are drawn around the text");
            return;
        }
        var halo = job.Result;
        // Megabytes used once: native memory goes back at once, a managed array would stay in the
        // large-object heap until a full collection, which a steady game never needs.
        var texels = (byte*)System.Runtime.InteropServices.NativeMemory.Alloc((nuint)halo.Length * 2);
        try
        {
            for (int i = 0; i < halo.Length; i++) { texels[2 * i] = halo[i]; texels[2 * i + 1] = _coverage[i]; }
            Raylib.UpdateTexture(font.Texture, texels);
        }
        finally { System.Runtime.InteropServices.NativeMemory.Free(texels); }
        _coverage = null;
        haloReady = true;
    }

    /// <summary>Waits for the outlines (tests, screenshots that must show them).</summary>
    public void WaitForHalo()
    {
        try { _haloJob?.Wait(); } catch (AggregateException) { }
        PollHalo();
    }

    public int glyphCount => font.GlyphCount;

    public bool Has(int codepoint) => _glyphOf.ContainsKey(codepoint);

    public int GlyphIndex(int codepoint) => _glyphOf.TryGetValue(codepoint, out int i) ? i : _fallback;

    public float Advance(int codepoint)
    {
        // The atlas keeps no advance for a no-break space (French puts one before "!" and "?"): it is a space.
        if (codepoint == 0xA0) codepoint = ' ';
        int i = GlyphIndex(codepoint);
        var g = font.Glyphs[i];
        float a = g.AdvanceX != 0 ? g.AdvanceX : font.Recs[i].Width;
        return a / baseSize;
    }

    public float lineSpacing => 1.08f;
}

/// <summary>
/// The game's font: an open-licence bold sans from the system's font packages, found at run time, loaded
/// as a 64 px atlas for large text and a 32 px atlas for small text, each with an explicit codepoint list
/// (Latin-1, Latin Extended-A, Greek, Cyrillic and common punctuation) so accented letters draw instead of
/// "?". Without a usable font file, raylib's built-in font is used and the log says so.
/// </summary>
public sealed class FontSet : IDisposable
{
    public const int LargeSize = 64;
    public const int SmallSize = 32;
    /// <summary>Atlas pixels around each glyph, for its baked outline to reach into.</summary>
    public const int HaloReach = 8;

    /// <summary>Fonts tried in order; the first that exists wins (Debian, Fedora and Arch paths).</summary>
    public static readonly string[] KnownPaths =
    {
        "/usr/share/fonts/truetype/open-sans/OpenSans-ExtraBold.ttf",
        "/usr/share/fonts/opentype/open-sans/OpenSans-ExtraBold.ttf",
        "/usr/share/fonts/truetype/dejavu/DejaVuSans-Bold.ttf",
        "/usr/share/fonts/dejavu-sans-fonts/DejaVuSans-Bold.ttf",
        "/usr/share/fonts/dejavu/DejaVuSans-Bold.ttf",
        "/usr/share/fonts/TTF/DejaVuSans-Bold.ttf",
    };

    public readonly FontAtlas large, small;
    public readonly string path;
    public readonly bool isFallback;

    private FontSet(FontAtlas large, FontAtlas small, string path, bool fallback)
    {
        this.large = large; this.small = small; this.path = path; isFallback = fallback;
    }

    /// <summary>Every codepoint the atlases carry.</summary>
    public static int[] Codepoints()
    {
        var list = new List<int>();
        void Range(int from, int to) { for (int c = from; c <= to; c++) list.Add(c); }
        Range(0x20, 0x7E);     // ASCII
        Range(0xA0, 0xFF);     // Latin-1 supplement
        Range(0x100, 0x17F);   // Latin Extended-A
        Range(0x384, 0x3CE);   // Greek
        Range(0x400, 0x45F);   // Cyrillic (basic)
        Range(0x490, 0x491);   // Ukrainian Ghe with upturn
        Range(0x2013, 0x2014); // dashes
        Range(0x2018, 0x201E); // quotes
        list.AddRange(new[] { 0x2022, 0x2026, 0x2030, 0x2039, 0x203A, 0x20AC, 0x20BD, 0x2122, 0x2190, 0x2191, 0x2192, 0x2193, 0x2212, 0x2605, 0x2665, 0x2713, 0x2717, 0x00D7 });
        list.Sort();
        int w = 0;
        for (int i = 0; i < list.Count; i++) if (w == 0 || list[i] != list[w - 1]) list[w++] = list[i];
        list.RemoveRange(w, list.Count - w);
        return list.ToArray();
    }

    /// <summary>Finds the font file: the known paths first, then fontconfig.</summary>
    public static string FindFontFile()
    {
        foreach (var p in KnownPaths) if (File.Exists(p)) return p;
        foreach (var pattern in new[] { "Open Sans:style=ExtraBold", "DejaVu Sans:style=Bold", "sans-serif:bold" })
        {
            var f = FcMatch(pattern);
            if (f != null) return f;
        }
        return null;
    }

    // fc-match is run with an argument list (no shell); anything odd about its answer is ignored.
    private static string FcMatch(string pattern)
    {
        try
        {
            var psi = new ProcessStartInfo("fc-match")
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
            };
            psi.ArgumentList.Add("--format=%{file}");
            psi.ArgumentList.Add(pattern);
            using var p = Process.Start(psi);
            if (p == null) return null;
            string output = p.StandardOutput.ReadToEnd().Trim();
            if (!p.WaitForExit(3000)) { try { p.Kill(); } catch (InvalidOperationException) { } return null; }
            if (p.ExitCode != 0 || output.Length == 0) return null;
            bool usable = output.EndsWith(".ttf", StringComparison.OrdinalIgnoreCase) || output.EndsWith(".otf", StringComparison.OrdinalIgnoreCase);
            return usable && File.Exists(output) ? output : null;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or IOException or InvalidOperationException)
        {
            return null;
        }
    }

    /// <summary>A font's glyphs rasterised into atlas images, ready to go to the GPU.</summary>
    public sealed unsafe class Prepared
    {
        public string file;
        public Raster large, small;
    }

    /// <summary>One atlas on the CPU side: raylib's glyph data and the atlas image (GPU-free).</summary>
    public unsafe struct Raster
    {
        public GlyphInfo* glyphs;
        public Rectangle* recs;
        public Raylib_cs.Image atlas;
        public int size, count;
        public bool ok => glyphs != null && recs != null && atlas.Data != null;
    }

    /// <summary>
    /// Finds the font and rasterises its atlases: plain CPU work (stb_truetype through raylib, no GL, no game
    /// state), so it runs on a worker thread while the window opens. Null where there is no usable file.
    /// </summary>
    public static Task<Prepared> Prepare() => Task.Run(() =>
    {
        string file = FindFontFile();
        if (file == null) return null;
        byte[] bytes;
        try { bytes = File.ReadAllBytes(file); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warn($"font: {file} cannot be read: {e.Message}");
            return new Prepared { file = file };
        }
        var cps = Codepoints();
        return new Prepared { file = file, large = RasterAtlas(bytes, LargeSize, cps), small = RasterAtlas(bytes, SmallSize, cps) };
    });

    /// <summary>The glyph widths of a rasterised atlas, with no window: what tests and tools measure text with.</summary>
    public static unsafe FontAtlas MetricsOf(Raster r) =>
        new(new Font { BaseSize = r.size, GlyphCount = r.count, Glyphs = r.glyphs, Recs = r.recs });

    /// <summary>Loads the atlases (needs the window). Never fails: the built-in font is the last resort.</summary>
    public static FontSet Load() => Load(Prepare());

    /// <summary>Uploads what <see cref="Prepare"/> made (needs the window). Never fails.</summary>
    public static unsafe FontSet Load(Task<Prepared> preparing)
    {
        var prepared = preparing.GetAwaiter().GetResult();
        if (prepared != null)
        {
            string file = prepared.file;
            if (prepared.large.ok && prepared.small.ok && prepared.large.count > 95)
            {
                var big = Upload(prepared.large, out var bigCoverage);
                var little = Upload(prepared.small, out var littleCoverage);
                Raylib.SetTextureFilter(big.Texture, TextureFilter.Bilinear);
                Raylib.SetTextureFilter(little.Texture, TextureFilter.Bilinear);
                var set = new FontSet(new FontAtlas(big, bigCoverage, HaloReach), new FontAtlas(little, littleCoverage, HaloReach), file, false);
                Log.Info($"font: {file} ({big.GlyphCount} glyphs, {LargeSize} px and {SmallSize} px atlases, {big.Texture.Width}x{big.Texture.Height} and {little.Texture.Width}x{little.Texture.Height})");
                return set;
            }
            Log.Warn($"font: {file} could not be loaded; using raylib's built-in font (Latin letters only)");
        }
        else
        {
            Log.Warn("font: no system font found (install fonts-dejavu-core); using raylib's built-in font (Latin letters only)");
        }
        var def = new FontAtlas(Raylib.GetFontDefault());
        return new FontSet(def, def, null, true);
    }

    // As LoadFontEx does it, with room around every glyph for its outline.
    private static unsafe Raster RasterAtlas(byte[] file, int size, int[] codepoints)
    {
        var r = new Raster { size = size, count = codepoints.Length };
        fixed (byte* data = file) fixed (int* cps = codepoints)
            r.glyphs = Raylib.LoadFontData(data, file.Length, size, cps, codepoints.Length, FontType.Default);
        if (r.glyphs == null) return r;
        Rectangle* recs = null;
        r.atlas = Raylib.GenImageFontAtlas(r.glyphs, &recs, codepoints.Length, size, HaloReach, 0);
        r.recs = recs;
        if (recs == null || r.atlas.Data == null) return r;
        // raylib packs the glyphs in rows from the top of a square: the rows below the last are empty, and
        // would cost their texels on the GPU and in every outline pass.
        int used = UsedHeight(recs, codepoints.Length, HaloReach, r.atlas.Height);
        if (used < r.atlas.Height) Raylib.ImageCrop(ref r.atlas, new Rectangle(0, 0, r.atlas.Width, used));
        return r;
    }

    /// <summary>The atlas rows the glyphs (with their outline margin) take, rounded up to 4 texels, at most <paramref name="height"/>.</summary>
    internal static unsafe int UsedHeight(Rectangle* recs, int count, int margin, int height)
    {
        float bottom = 0f;
        for (int i = 0; i < count; i++) bottom = MathF.Max(bottom, recs[i].Y + recs[i].Height + margin);
        int used = ((int)MathF.Ceiling(bottom) + 3) / 4 * 4;
        return Math.Clamp(used, 1, height);
    }

    // The atlas to the GPU, keeping its coverage for baking the outlines.
    private static unsafe Font Upload(Raster r, out byte[] coverage)
    {
        coverage = null;
        var atlas = r.atlas;
        var font = new Font
        {
            BaseSize = r.size,
            GlyphCount = r.count,
            GlyphPadding = HaloReach,
            Glyphs = r.glyphs,
            Recs = r.recs,
            Texture = Raylib.LoadTextureFromImage(atlas),
        };
        if (atlas.Format == PixelFormat.UncompressedGrayAlpha)
        {
            int n = atlas.Width * atlas.Height;
            coverage = new byte[n];
            var px = (byte*)atlas.Data;
            for (int i = 0; i < n; i++) coverage[i] = px[2 * i + 1];
        }
        Raylib.UnloadImage(atlas);
        return font;
    }

    /// <summary>Main thread, once a frame: hands finished outlines to the GPU.</summary>
    public void PollHalos()
    {
        if (halosDone) return;
        large.PollHalo();
        if (!ReferenceEquals(small, large)) small.PollHalo();
        if (!large.haloPending && !small.haloPending) halosDone = true;
    }

    /// <summary>Whether no outline is still being baked: the last of the start-up's work.</summary>
    public bool halosDone { get; private set; }

    /// <summary>The atlas to draw a text of this many pixels with: the one nearest above, to keep edges crisp.</summary>
    public FontAtlas ForPixels(float pixels) => pixels <= SmallSize * 1.25f ? small : large;

    public void Dispose()
    {
        if (isFallback) return;
        Raylib.UnloadFont(large.font);
        Raylib.UnloadFont(small.font);
    }
}
