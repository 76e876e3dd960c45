/*
 * Checks PngDecoder.Decode with a fixed image from another encoder, with images that TestPng
 * encodes from known samples, and with broken ones. Decoded pixels are compared as four bytes
 * each, RGBA, top row first. For the generated formats the expected colours are worked out from
 * the samples, so the decoder is not checked against itself. Input it cannot read must end in an
 * InvalidDataException with a message.
 */
namespace Tempered.Engine.Tests.Platform;

public sealed class PngDecoderTests
{
    /// <summary>
    /// A 2x2 RGBA image written by Python's zlib (its own deflate and CRC), second row Up-filtered:
    /// red, green / blue, white at alpha 128, with a tEXt chunk to skip.
    /// </summary>
    private static readonly byte[] ForeignFixture =
    {
        0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A, 0x00, 0x00, 0x00, 0x0D, 0x49, 0x48, 0x44, 0x52, 0x00, 0x00, 0x00, 0x02,
        0x00, 0x00, 0x00, 0x02, 0x08, 0x06, 0x00, 0x00, 0x00, 0x72, 0xB6, 0x0D, 0x24, 0x00, 0x00, 0x00, 0x14, 0x74, 0x45, 0x58,
        0x74, 0x43, 0x6F, 0x6D, 0x6D, 0x65, 0x6E, 0x74, 0x00, 0x6D, 0x61, 0x64, 0x65, 0x20, 0x62, 0x79, 0x20, 0x7A, 0x6C, 0x69,
        0x62, 0x78, 0x42, 0xC5, 0x9C, 0x00, 0x00, 0x00, 0x13, 0x49, 0x44, 0x41, 0x54, 0x78, 0xDA, 0x63, 0xF8, 0xCF, 0xC0, 0xF0,
        0x1F, 0x04, 0x99, 0x18, 0x21, 0x74, 0x23, 0x00, 0x41, 0x6C, 0x07, 0x7E, 0xD9, 0xF6, 0x19, 0xBF, 0x00, 0x00, 0x00, 0x00,
        0x49, 0x45, 0x4E, 0x44, 0xAE, 0x42, 0x60, 0x82,
    };

    /// <summary>
    /// Hands out a new copy at each read, so a test may alter the bytes without spoiling the shared
    /// fixture.
    /// </summary>
    internal static byte[] ForeignFixtureBytes => (byte[])ForeignFixture.Clone();

    [Fact]
    public void ReadsAnImageFromAnotherEncoderTopRowFirst()
    {
        var tex = PngDecoder.Decode(ForeignFixture);
        Assert.Equal((2, 2), (tex.width, tex.height));
        // The last pixel keeps 255 in its colours beside alpha 128: colours are not multiplied by
        // alpha.
        Assert.Equal(new byte[] { 255, 0, 0, 255, 0, 255, 0, 255, 0, 0, 255, 255, 255, 255, 255, 128 }, tex.rgba);
    }

    [Fact]
    public void A_damaged_byte_in_a_chunk_the_pixels_do_not_need_is_still_refused()
    {
        // The tEXt chunk's text: only the chunk's CRC can tell that it changed.
        var damaged = ForeignFixtureBytes;
        // Flips a single bit and leaves the stored CRC as it was. The message must name the chunk,
        // so a failure elsewhere in the image does not pass.
        damaged[45] ^= 0x20;
        var e = Assert.Throws<InvalidDataException>(() => PngDecoder.Decode(damaged));
        Assert.Contains("tEXt is damaged", e.Message);
    }

    /// <summary>
    /// Pairs of colour type and bit depth, covering the combinations PNG allows. Type 0 is grey, 2
    /// is RGB, 3 is palette, 4 is grey with alpha and 6 is RGBA.
    /// </summary>
    public static readonly TheoryData<int, int> Formats = new()
    {
        { 0, 1 }, { 0, 2 }, { 0, 4 }, { 0, 8 }, { 0, 16 },
        { 2, 8 }, { 2, 16 },
        { 3, 1 }, { 3, 2 }, { 3, 4 }, { 3, 8 },
        { 4, 8 }, { 4, 16 },
        { 6, 8 }, { 6, 16 },
    };

    /// <summary>What a sample of the given depth means as an 8-bit channel.</summary>
    private static byte Channel(int sample, int depth) => depth switch
    {
        16 => (byte)(sample >> 8),
        8 => (byte)sample,
        4 => (byte)(sample * 17),
        2 => (byte)(sample * 85),
        _ => (byte)(sample * 255),
    };

    [Theory, MemberData(nameof(Formats))]
    public void DecodesEveryFormatThroughEveryRowFilter(int colorType, int depth)
    {
        // 7 wide so packed rows end in padding bits; 10 rows so each filter runs on a first and a later row.
        const int w = 7, h = 10;
        // The seed comes from the case, 302 for type 3 at depth 2, so a failing image comes out
        // the same on the next run.
        var rnd = new Random(colorType * 100 + depth);
        var png = new TestPng { width = w, height = h, colorType = colorType, depth = depth };
        int max = (1 << depth) - 1;
        // A palette cannot have more colours than the depth can index: 2 at depth 1, 4 at depth 2,
        // and 6 from depth 4 on. Indices are drawn below this size, so they stay inside the
        // palette.
        int paletteSize = Math.Min(1 << depth, 6);
        if (colorType == 3)
        {
            png.palette = new byte[paletteSize * 3];
            rnd.NextBytes(png.palette);
        }
        png.samples = new int[h][];
        for (int y = 0; y < h; y++)
        {
            // A row holds samples, not pixels: 7 pixels of RGB need 21 entries.
            png.samples[y] = new int[w * png.Channels];
            for (int i = 0; i < png.samples[y].Length; i++)
                png.samples[y][i] = colorType == 3 ? rnd.Next(paletteSize) : rnd.Next(max + 1);
        }
        // Make sure the extreme values appear too.
        png.samples[0][0] = colorType == 3 ? paletteSize - 1 : max;
        png.samples[1][0] = 0;

        var tex = PngDecoder.Decode(png.Encode());

        Assert.Equal((w, h), (tex.width, tex.height));
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                var s = png.samples[y];
                int c = png.Channels;
                // Channel stretches low depths to the full byte, so the largest sample gives 255
                // (15 × 17 at depth 4, 3 × 85 at depth 2), and keeps the high byte at depth 16.
                // Palette colours are used as stored, and types without alpha come out opaque.
                byte[] want = colorType switch
                {
                    0 => new[] { Channel(s[x], depth), Channel(s[x], depth), Channel(s[x], depth), (byte)255 },
                    2 => new[] { Channel(s[x * 3], depth), Channel(s[x * 3 + 1], depth), Channel(s[x * 3 + 2], depth), (byte)255 },
                    3 => new[] { png.palette[s[x] * 3], png.palette[s[x] * 3 + 1], png.palette[s[x] * 3 + 2], (byte)255 },
                    4 => new[] { Channel(s[x * 2], depth), Channel(s[x * 2], depth), Channel(s[x * 2], depth), Channel(s[x * 2 + 1], depth) },
                    _ => new[] { Channel(s[x * c], depth), Channel(s[x * c + 1], depth), Channel(s[x * c + 2], depth), Channel(s[x * c + 3], depth) },
                };
                // Pixel (2, 1) starts at byte (1 × 7 + 2) × 4 = 36.
                Assert.True(want.AsSpan().SequenceEqual(tex.rgba.AsSpan((y * w + x) * 4, 4)),
                    $"pixel ({x},{y}): want {string.Join(",", want)}, got {string.Join(",", tex.rgba.AsSpan((y * w + x) * 4, 4).ToArray())}");
            }
    }

    [Fact]
    public void TransparencyChunksMakeTheirColoursClear()
    {
        // The transparent grey is stored as two bytes, high byte first, so { 0, 7 } means 7.
        // Matching pixels get alpha 0 but keep their colour.
        var grey = new TestPng
        {
            width = 3, height = 1, colorType = 0, depth = 8, samples = new[] { new[] { 7, 8, 7 } },
            transparency = new byte[] { 0, 7 },
        };
        Assert.Equal(new byte[] { 7, 7, 7, 0, 8, 8, 8, 255, 7, 7, 7, 0 }, PngDecoder.Decode(grey.Encode()).rgba);

        // All three channels have to match: 1, 2, 4 differs from the key 1, 2, 3 only in blue and
        // stays opaque.
        var rgb = new TestPng
        {
            width = 2, height = 1, colorType = 2, depth = 8, samples = new[] { new[] { 1, 2, 3, 1, 2, 4 } },
            transparency = new byte[] { 0, 1, 0, 2, 0, 3 },
        };
        Assert.Equal(new byte[] { 1, 2, 3, 0, 1, 2, 4, 255 }, PngDecoder.Decode(rgb.Encode()).rgba);

        // Palette alpha covers the first entries only; the rest stay opaque.
        var indexed = new TestPng
        {
            width = 3, height = 1, colorType = 3, depth = 2, samples = new[] { new[] { 0, 1, 2 } },
            palette = new byte[] { 10, 11, 12, 20, 21, 22, 30, 31, 32 }, transparency = new byte[] { 0, 99 },
        };
        Assert.Equal(new byte[] { 10, 11, 12, 0, 20, 21, 22, 99, 30, 31, 32, 255 }, PngDecoder.Decode(indexed.Encode()).rgba);
    }

    /// <summary>
    /// A valid image from which a test spoils one property. Apart from palette images it gives four
    /// samples per pixel, so the sample rows fit type 6 and not the narrower types.
    /// </summary>
    private static TestPng Small(int colorType = 6, int depth = 8) => new()
    {
        width = 2, height = 2, colorType = colorType, depth = depth,
        samples = colorType == 3 ? new[] { new[] { 0, 1 }, new[] { 1, 0 } } : new[] { new int[2 * 4], new int[2 * 4] },
        palette = colorType == 3 ? new byte[] { 1, 2, 3, 4, 5, 6 } : null,
    };

    public static IEnumerable<object[]> BadImages()
    {
        // Shared by several cases below, which is why Mutate works on a copy.
        byte[] good = Small().Encode();
        yield return new object[] { "not a PNG", Mutate(good, b => b[1] = (byte)'Q') };
        yield return new object[] { "cut short", good[..(good.Length * 3 / 5)] };
        // The end chunk takes the last 12 bytes, so the twentieth from the end lies before it.
        yield return new object[] { "damaged pixel data", Mutate(good, b => b[^20] ^= 0x40) };
        yield return new object[] { "damaged checksum of the end chunk", Mutate(good, b => b[^1] ^= 0x01) };
        yield return new object[] { "no end chunk", new TestPng { width = 2, height = 2, colorType = 6, depth = 8, samples = Small().samples, writeEnd = false }.Encode() };
        var interlaced = Small(); interlaced.interlace = 1;
        yield return new object[] { "interlaced", interlaced.Encode() };
        // The header claims three rows while the samples hold two.
        var tall = Small(); tall.declaredHeight = 3;
        yield return new object[] { "less pixel data than the header says", tall.Encode() };
        // PNG defines row filters 0 to 4 only.
        var badFilter = Small(); badFilter.forcedFilter = 7;
        yield return new object[] { "unknown row filter", badFilter.Encode() };
        // PNG allows palette indices of 8 bits at most, so the header itself is invalid here.
        var sixteenBitPalette = Small(3, 8); sixteenBitPalette.depth = 16;
        yield return new object[] { "16-bit palette", sixteenBitPalette.Encode() };
        var noPalette = Small(3, 8); noPalette.palette = null;
        yield return new object[] { "palette image without palette", noPalette.Encode() };
        yield return new object[] { "empty", Array.Empty<byte>() };
    }

    [Fact]
    public void A_palette_index_outside_the_palette_reads_as_clear_black_and_the_rest_as_drawn()
    {
        // stb's palette has 256 entries, the unused ones zero: never a read past the image's own palette.
        var outside = Small(3, 2); outside.samples = new[] { new[] { 0, 3 }, new[] { 1, 0 } };
        // Depth 2 can express index 3, but the palette has two colours. That pixel becomes four
        // zero bytes, alpha included, and its neighbours keep their colours.
        Assert.Equal(new byte[] { 1, 2, 3, 255, 0, 0, 0, 0, 4, 5, 6, 255, 1, 2, 3, 255 }, PngDecoder.Decode(outside.Encode()).rgba);
    }

    private static byte[] Mutate(byte[] b, Action<byte[]> f)
    {
        var copy = (byte[])b.Clone();
        f(copy);
        return copy;
    }

    [Theory, MemberData(nameof(BadImages))]
    public void RefusesWhatItCannotRead(string what, byte[] png)
    {
        // Assert.Throws wants exactly this exception type, so an index or null error on bad input
        // fails the case.
        var e = Assert.Throws<InvalidDataException>(() => PngDecoder.Decode(png));
        Assert.False(string.IsNullOrWhiteSpace(e.Message), what);
    }
}
