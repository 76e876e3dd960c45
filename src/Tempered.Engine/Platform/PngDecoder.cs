/*
 * Turns PNG bytes into a texture in three passes. Decode first walks the chunks, checks each with
 * Crc32 and gathers the header, palette, transparency and joined pixel data. It then inflates that
 * data into one buffer, where Unfilter restores the rows in place. Last, it reads each pixel
 * through Sample and ToByte into RGBA8. The order matters: filters act on whole bytes of packed
 * data, so a sample means nothing until its row is restored.
 */
using System.Buffers.Binary;
using System.IO.Compression;

namespace Tempered.Engine;

/// <summary>
/// Reads non-interlaced PNG images into RGBA8 textures: greyscale, grey+alpha, RGB, RGBA (8 or 16 bits per
/// sample; 16-bit samples keep their high byte) and palette images (1, 2, 4 or 8 bits), with tRNS
/// transparency. Throws <see cref="InvalidDataException"/> for anything it cannot read.
/// </summary>
public static class PngDecoder
{
    // Content images are small; this only stops a damaged header from asking for gigabytes.
    private const int MaxSide = 16384;
    /// <summary>
    /// Tighter than the side limit alone: 16384 x 4096 just passes, 16384 x 16384 does not. It also
    /// keeps the int offsets below in range, since the largest output is 268,435,456 bytes.
    /// </summary>
    private const long MaxPixels = 64L * 1024 * 1024;

    private static ReadOnlySpan<byte> Signature => new byte[] { 0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A };

    public static Texture2D Decode(ReadOnlySpan<byte> png)
    {
        if (png.Length < 8 || !png[..8].SequenceEqual(Signature)) throw new InvalidDataException("not a PNG image");

        int width = 0, height = 0, depth = 0, colorType = -1;
        byte[] palette = null;         // RGBA, 4 bytes an entry
        int paletteCount = 0;
        int[] transparentKey = null;  // tRNS sample values for grey / RGB images
        using var idat = new MemoryStream();
        bool sawHeader = false, sawEnd = false;

        int pos = 8;
        while (pos < png.Length)
        {
            // Twelve bytes is the smallest chunk: length, type and CRC at four bytes each, with no
            // data.
            if (png.Length - pos < 12) throw new InvalidDataException("the image ends inside a chunk");
            uint length = BinaryPrimitives.ReadUInt32BigEndian(png[pos..]);
            // Subtracting from the bytes left, rather than adding to pos, avoids overflow on a
            // huge length. The casts to int below rely on this check.
            if (length > int.MaxValue || length > png.Length - pos - 12) throw new InvalidDataException("a chunk runs past the end of the image");
            var typeAndData = png.Slice(pos + 4, 4 + (int)length);
            var type = typeAndData[..4];
            var data = typeAndData[4..];
            // The CRC covers the type and the data but not the length field, hence the joined
            // slice.
            uint crc = BinaryPrimitives.ReadUInt32BigEndian(png[(pos + 8 + (int)length)..]);
            if (Crc32.Compute(typeAndData) != crc) throw new InvalidDataException($"chunk {ChunkName(type)} is damaged (CRC mismatch)");
            pos += 12 + (int)length;

            if (!sawHeader && !type.SequenceEqual("IHDR"u8)) throw new InvalidDataException("the image does not start with a header");
            if (type.SequenceEqual("IHDR"u8))
            {
                if (sawHeader || data.Length != 13) throw new InvalidDataException("bad image header");
                sawHeader = true;
                // Read as signed, so a size of 2^31 or more turns negative and is refused by the
                // range check below.
                width = BinaryPrimitives.ReadInt32BigEndian(data);
                height = BinaryPrimitives.ReadInt32BigEndian(data[4..]);
                depth = data[8];
                colorType = data[9];
                if (width <= 0 || height <= 0 || width > MaxSide || height > MaxSide || (long)width * height > MaxPixels)
                    throw new InvalidDataException($"unsupported image size {width}x{height}");
                if (!ValidDepth(colorType, depth)) throw new InvalidDataException($"unsupported PNG format (colour type {colorType}, {depth} bits)");
                if (data[10] != 0 || data[11] != 0) throw new InvalidDataException("unknown PNG compression or filter method");
                if (data[12] != 0) throw new InvalidDataException("interlaced PNG images are not supported");
            }
            else if (type.SequenceEqual("PLTE"u8))
            {
                if (data.Length % 3 != 0 || data.Length == 0 || data.Length > 256 * 3) throw new InvalidDataException("bad palette");
                paletteCount = data.Length / 3;
                // Room for all 256 entries whatever the chunk holds; paletteCount marks how many
                // are real, and the pixel loop refuses indices past it.
                palette = new byte[256 * 4];
                for (int i = 0; i < paletteCount; i++)
                {
                    palette[i * 4] = data[i * 3];
                    palette[i * 4 + 1] = data[i * 3 + 1];
                    palette[i * 4 + 2] = data[i * 3 + 2];
                    palette[i * 4 + 3] = 255;
                }
            }
            else if (type.SequenceEqual("tRNS"u8))
            {
                if (colorType == 3)
                {
                    // The palette must come first, because its alpha bytes are overwritten here.
                    // The chunk may be shorter than the palette; entries it does not reach stay
                    // opaque.
                    if (palette == null || data.Length > paletteCount) throw new InvalidDataException("bad palette transparency");
                    for (int i = 0; i < data.Length; i++) palette[i * 4 + 3] = data[i];
                }
                else if (colorType == 0 && data.Length == 2)
                    transparentKey = new[] { (int)BinaryPrimitives.ReadUInt16BigEndian(data) };
                else if (colorType == 2 && data.Length == 6)
                    transparentKey = new[]
                    {
                        (int)BinaryPrimitives.ReadUInt16BigEndian(data), BinaryPrimitives.ReadUInt16BigEndian(data[2..]),
                        BinaryPrimitives.ReadUInt16BigEndian(data[4..]),
                    };
                else throw new InvalidDataException("bad transparency chunk");
            }
            else if (type.SequenceEqual("IDAT"u8))
            {
                // Chunk borders can fall anywhere in the compressed stream, so the pieces are
                // joined before inflating.
                idat.Write(data);
            }
            else if (type.SequenceEqual("IEND"u8))
            {
                // Bytes after the end chunk are not looked at.
                sawEnd = true;
                break;
            }
            else if ((type[0] & 0x20) == 0)
            {
                // A clear 0x20 bit means an upper-case first letter, PNG's mark for a chunk a
                // reader must understand to show the image properly.
                throw new InvalidDataException($"unsupported critical chunk {ChunkName(type)}");
            }
            // Other ancillary chunks (gamma, text, time ...) do not change the pixels we draw.
        }
        // Reached without a header when the input is only the signature, as the loop then never
        // runs.
        if (!sawHeader) throw new InvalidDataException("the image has no header");
        if (!sawEnd) throw new InvalidDataException("the image has no end chunk");
        if (colorType == 3 && palette == null) throw new InvalidDataException("a palette image without a palette");
        if (idat.Length == 0) throw new InvalidDataException("the image has no pixel data");

        // The last arm is colour type 6; ValidDepth has already refused other values.
        int channels = colorType switch { 0 => 1, 2 => 3, 3 => 1, 4 => 2, _ => 4 };
        int bitsPerPixel = channels * depth;
        // Rows are padded to whole bytes: 10 pixels at 1 bit give (10 + 7) / 8 = 2 bytes.
        int stride = (int)(((long)width * bitsPerPixel + 7) / 8);
        // Distance in bytes back to the pixel on the left, as the filters count it. Below 8 bits a
        // pixel it is still 1, so they use the previous byte.
        int bpp = Math.Max(1, bitsPerPixel / 8);
        // The extra byte in each row holds its filter number.
        var raw = new byte[(long)height * (stride + 1)];

        idat.Position = 0;
        using (var z = new ZLibStream(idat, CompressionMode.Decompress))
        {
            // Stops once the buffer is full, so surplus inflated data is ignored.
            try { z.ReadExactly(raw); }
            catch (EndOfStreamException) { throw new InvalidDataException("the pixel data ends early"); }
        }

        Unfilter(raw, height, stride, bpp);

        var tex = new Texture2D(width, height);
        var rgba = tex.rgba;
        for (int y = 0; y < height; y++)
        {
            // Skips the filter byte. With a stride of 6, row 2 starts at 2 * 7 + 1 = 15.
            int row = y * (stride + 1) + 1;
            int o = y * width * 4;
            for (int x = 0; x < width; x++, o += 4)
            {
                switch (colorType)
                {
                    case 0:
                    {
                        int s = Sample(raw, row, x, depth);
                        byte g = ToByte(s, depth);
                        rgba[o] = rgba[o + 1] = rgba[o + 2] = g;
                        // Compared at full depth, before ToByte: 0x1234 and 0x1256 both shrink to
                        // 0x12, but only an exact match is transparent.
                        rgba[o + 3] = transparentKey != null && transparentKey[0] == s ? (byte)0 : (byte)255;
                        break;
                    }
                    case 2:
                    {
                        int r = Sample(raw, row, x * 3, depth), g = Sample(raw, row, x * 3 + 1, depth), b = Sample(raw, row, x * 3 + 2, depth);
                        rgba[o] = ToByte(r, depth); rgba[o + 1] = ToByte(g, depth); rgba[o + 2] = ToByte(b, depth);
                        rgba[o + 3] = transparentKey != null && transparentKey[0] == r && transparentKey[1] == g && transparentKey[2] == b
                            ? (byte)0 : (byte)255;
                        break;
                    }
                    case 3:
                    {
                        int i = Sample(raw, row, x, depth);
                        // Packed indices can exceed a short palette: 2 bits can say 3 when there
                        // are only three entries.
                        if (i >= paletteCount) throw new InvalidDataException($"palette index {i} is outside the palette");
                        rgba[o] = palette[i * 4]; rgba[o + 1] = palette[i * 4 + 1]; rgba[o + 2] = palette[i * 4 + 2]; rgba[o + 3] = palette[i * 4 + 3];
                        break;
                    }
                    case 4:
                    {
                        byte g = ToByte(Sample(raw, row, x * 2, depth), depth);
                        rgba[o] = rgba[o + 1] = rgba[o + 2] = g;
                        rgba[o + 3] = ToByte(Sample(raw, row, x * 2 + 1, depth), depth);
                        break;
                    }
                    default:
                        for (int c = 0; c < 4; c++) rgba[o + c] = ToByte(Sample(raw, row, x * 4 + c, depth), depth);
                        break;
                }
            }
        }
        return tex;
    }

    /// <summary>
    /// Sample and ToByte rely on these pairs: depths under 8 occur only with one channel, and a
    /// palette index never has 16 bits.
    /// </summary>
    private static bool ValidDepth(int colorType, int depth) => colorType switch
    {
        0 => depth is 1 or 2 or 4 or 8 or 16,
        3 => depth is 1 or 2 or 4 or 8,
        2 or 4 or 6 => depth is 8 or 16,
        _ => false,
    };

    /// <summary>The n-th sample of a row, at its own bit depth (packed samples are MSB first).</summary>
    private static int Sample(byte[] raw, int row, int n, int depth)
    {
        switch (depth)
        {
            case 8: return raw[row + n];
            case 16: return (raw[row + n * 2] << 8) | raw[row + n * 2 + 1];
            default:
                // For depth 2 and n = 5, bit is 10, so byte 1 is read, shifted by 8 - 2 - 2 = 4
                // and masked with 3. These depths divide 8, so a sample never straddles two bytes.
                int bit = n * depth;
                int shift = 8 - depth - (bit & 7);
                return (raw[row + (bit >> 3)] >> shift) & ((1 << depth) - 1);
        }
    }

    /// <summary>
    /// Small depths are stretched over the full range: 2-bit samples 0 to 3 become 0, 85, 170 and
    /// 255. The division is exact for 1, 2 and 4 bits.
    /// </summary>
    private static byte ToByte(int sample, int depth) => depth switch
    {
        8 => (byte)sample,
        16 => (byte)(sample >> 8),
        _ => (byte)(sample * 255 / ((1 << depth) - 1)),
    };

    /// <summary>
    /// Works top to bottom and left to right because each byte is rebuilt from neighbours already
    /// restored. Sums wrap at 256, as the format requires: 200 + 100 gives 44.
    /// </summary>
    private static void Unfilter(byte[] raw, int height, int stride, int bpp)
    {
        for (int y = 0; y < height; y++)
        {
            int row = y * (stride + 1);
            int cur = row + 1;
            int prev = cur - (stride + 1); // the row above; only read when y > 0
            byte filter = raw[row];
            switch (filter)
            {
                case 0: break;
                case 1:
                    // The first pixel has no left neighbour, which counts as zero, so its bytes
                    // stay as they are.
                    for (int i = bpp; i < stride; i++) raw[cur + i] += raw[cur + i - bpp];
                    break;
                case 2:
                    // Above the first row counts as zeros, so there is nothing to add.
                    if (y > 0) for (int i = 0; i < stride; i++) raw[cur + i] += raw[prev + i];
                    break;
                case 3:
                    for (int i = 0; i < stride; i++)
                    {
                        int left = i >= bpp ? raw[cur + i - bpp] : 0;
                        int up = y > 0 ? raw[prev + i] : 0;
                        // The sum is taken as int so its ninth bit survives the halving: 255 + 254
                        // gives 254.
                        raw[cur + i] += (byte)((left + up) >> 1);
                    }
                    break;
                case 4:
                    for (int i = 0; i < stride; i++)
                    {
                        int left = i >= bpp ? raw[cur + i - bpp] : 0;
                        int up = y > 0 ? raw[prev + i] : 0;
                        int upLeft = y > 0 && i >= bpp ? raw[prev + i - bpp] : 0;
                        raw[cur + i] += Paeth(left, up, upLeft);
                    }
                    break;
                default:
                    throw new InvalidDataException($"unknown row filter {filter}");
            }
        }
    }

    /// <summary>
    /// Picks whichever of left, up and upper-left is closest to left + up - upper-left. For 10, 20
    /// and 15 the estimate is 15, so 15 is returned. Ties go to left, then up; changing that order
    /// would corrupt pixels.
    /// </summary>
    private static byte Paeth(int a, int b, int c)
    {
        int p = a + b - c;
        int pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        if (pa <= pb && pa <= pc) return (byte)a;
        return pb <= pc ? (byte)b : (byte)c;
    }

    private static string ChunkName(ReadOnlySpan<byte> type)
    {
        // A damaged type can hold unprintable bytes; they become question marks so the error
        // message stays readable.
        Span<char> c = stackalloc char[4];
        for (int i = 0; i < 4; i++) c[i] = type[i] is >= 32 and < 127 ? (char)type[i] : '?';
        return new string(c);
    }
}

/// <summary>CRC-32 (IEEE 802.3, reflected), as PNG and zip use it.</summary>
internal static class Crc32
{
    private static readonly uint[] Table = MakeTable();

    /// <summary>
    /// Entry n is the result of pushing byte n through eight single-bit steps, which lets Compute
    /// handle a whole byte per lookup.
    /// </summary>
    private static uint[] MakeTable()
    {
        var t = new uint[256];
        for (uint n = 0; n < 256; n++)
        {
            uint c = n;
            for (int k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
            t[n] = c;
        }
        return t;
    }

    public static uint Compute(ReadOnlySpan<byte> data)
    {
        // Starting from all ones makes leading zero bytes affect the result. The final inversion
        // belongs to the same standard; empty data gives 0.
        uint c = 0xFFFFFFFFu;
        foreach (byte b in data) c = Table[(c ^ b) & 0xFF] ^ (c >> 8);
        return c ^ 0xFFFFFFFFu;
    }
}
