using Tempered.Desktop.Rendering;

namespace Tempered.Desktop.Tests;

public class GlyphHaloTests
{
    // Two cells side by side in a 40 x 20 atlas, each 20 x 20; a 4 x 4 glyph block in the first.
    private const int W = 40, H = 20, Reach = 8;

    private static byte[] Atlas()
    {
        var a = new byte[W * H];
        for (int y = 8; y < 12; y++) for (int x = 8; x < 12; x++) a[y * W + x] = 255;
        return a;
    }

    private static readonly GlyphHalo.Cell[] Cells = { new(0, 0, 20, 20), new(20, 0, 20, 20) };

    [Theory]
    [InlineData(9, 9, 255)]                  // on the glyph
    [InlineData(12, 9, 239)]                 // the first pixel out: half a pixel from the edge
    [InlineData(15, 9, 143)]                 // 3.5 px out of 8
    [InlineData(12 + 8, 9, 0)]               // past the reach (and in the other cell)
    [InlineData(14, 14, 136)]                // diagonal: (3,3) from the corner pixel, 4.24 - 0.5 = 3.74 px
    public void Outside_the_glyph_the_halo_falls_linearly_with_the_distance_to_its_edge(int x, int y, int expected)
    {
        var halo = GlyphHalo.Build(Atlas(), W, H, Cells, Reach);
        Assert.InRange(halo[y * W + x], expected - 2, expected + 2);
    }

    [Fact]
    public void A_glyph_never_reaches_into_its_neighbours_cell()
    {
        var atlas = Atlas();
        // A glyph hard against the right edge of the first cell.
        for (int y = 8; y < 12; y++) atlas[y * W + 19] = 255;
        var halo = GlyphHalo.Build(atlas, W, H, Cells, Reach);
        Assert.Equal(255, halo[9 * W + 19]);
        for (int x = 20; x < W; x++) Assert.Equal(0, halo[9 * W + x]);
    }

    [Fact]
    public void Faint_coverage_is_no_glyph_and_pixels_outside_every_cell_stay_empty()
    {
        var atlas = new byte[W * H];
        atlas[5 * W + 5] = 100; // below half: antialiasing fringe, not the shape
        var halo = GlyphHalo.Build(atlas, W, H, new[] { new GlyphHalo.Cell(0, 0, 10, 10) }, Reach);
        Assert.All(halo, b => Assert.Equal(0, b));
    }

    [Fact]
    public void A_coverage_smaller_than_the_atlas_is_refused()
    {
        Assert.Throws<ArgumentException>(() => GlyphHalo.Build(new byte[10], W, H, Cells, Reach));
        Assert.Throws<ArgumentOutOfRangeException>(() => GlyphHalo.Build(Atlas(), W, H, Cells, 0));
    }
}
