/*
 * Builds a complete PNG in memory from rows of integer samples. Encode packs each row to bytes,
 * filters it against the row before, compresses all rows as one zlib stream and wraps the result
 * in chunks, each with its length and CRC. The caller sets the fields first; samples needs at
 * least height rows, each fitting the width and channel count. Some fields change only what the
 * file claims, not the pixel data, so that a file can be made to contradict itself.
 */
using System.Buffers.Binary;
using System.IO.Compression;

namespace Tempered.Engine.Tests.Platform;

/// <summary>
/// A small PNG writer for decoder fixtures. It has its own (bitwise) CRC so that a fault in the engine's
/// table CRC cannot hide itself, and it uses every row filter so that each unfilter path is exercised.
/// </summary>
internal sealed class TestPng
{
    public int width, height, colorType, depth;
    public int[][] samples;            // per row: width * channels sample values
    public byte[] palette;             // RGB triples
    public byte[] transparency;        // raw tRNS chunk data
    /// <summary>
    /// Goes into the header only; the rows are still written top to bottom in a single pass.
    /// </summary>
    public byte interlace;
    public int? forcedFilter;          // else row y uses filter y % 5
    public int? declaredHeight;        // a header that disagrees with the pixel data
    public bool writeEnd = true;

    /// <summary>
    /// Any type not listed, 6 included, counts as four channels.
    /// </summary>
    public int Channels => colorType switch { 0 => 1, 2 => 3, 3 => 1, 4 => 2, _ => 4 };

    public byte[] Encode()
    {
        int bitsPerPixel = Channels * depth;
        // Rounds up to whole bytes: 9 pixels of 1 bit give (9 + 7) / 8 = 2 bytes.
        int stride = (width * bitsPerPixel + 7) / 8;
        // Filters look back by whole bytes, so pixels smaller than a byte use a distance of 1.
        int bpp = Math.Max(1, bitsPerPixel / 8);
        var raw = new MemoryStream();
        byte[] previous = new byte[stride];
        for (int y = 0; y < height; y++)
        {
            byte[] row = Pack(samples[y], depth, stride);
            int filter = forcedFilter ?? y % 5;
            raw.WriteByte((byte)filter);
            for (int i = 0; i < stride; i++)
            {
                // a, b and c are the unfiltered bytes to the left, above and above left; outside
                // the image they count as 0.
                int a = i >= bpp ? row[i - bpp] : 0, b = previous[i], c = i >= bpp ? previous[i - bpp] : 0;
                int predicted = filter switch
                {
                    1 => a,
                    2 => b,
                    3 => (a + b) / 2,
                    4 => Paeth(a, b, c),
                    _ => 0,
                };
                // The cast wraps modulo 256: 3 - 5 is stored as 254, and a decoder gets 254 + 5 =
                // 259, which wraps back to 3.
                raw.WriteByte((byte)(row[i] - predicted));
            }
            previous = row;
        }

        var z = new MemoryStream();
        // The stream must be disposed before z is read, because that writes the last block and the
        // checksum.
        using (var zs = new ZLibStream(z, CompressionLevel.Optimal, leaveOpen: true)) zs.Write(raw.ToArray());
        byte[] compressed = z.ToArray();

        var png = new MemoryStream();
        png.Write(new byte[] { 0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A });
        var header = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, width);
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(4), declaredHeight ?? height);
        header[8] = (byte)depth; header[9] = (byte)colorType; header[12] = interlace;
        Chunk(png, "IHDR", header);
        // PNG requires the palette before the transparency, and both before the image data.
        if (palette != null) Chunk(png, "PLTE", palette);
        if (transparency != null) Chunk(png, "tRNS", transparency);
        // Two IDAT chunks: the decoder must join them.
        int half = compressed.Length / 2;
        Chunk(png, "IDAT", compressed[..half]);
        Chunk(png, "IDAT", compressed[half..]);
        if (writeEnd) Chunk(png, "IEND", Array.Empty<byte>());
        return png.ToArray();
    }

    private static byte[] Pack(int[] values, int depth, int stride)
    {
        var bytes = new byte[stride];
        if (depth == 16)
        {
            for (int i = 0; i < values.Length; i++) { bytes[i * 2] = (byte)(values[i] >> 8); bytes[i * 2 + 1] = (byte)values[i]; }
            return bytes;
        }
        int bit = 0;
        foreach (int v in values)
        {
            // Fills each byte from its high bits down. At depth 2 the values 1, 2, 3 are shifted
            // by 6, 4 and 2, giving 0x6C. A value too large for the depth would spill into its
            // neighbour's bits.
            bytes[bit / 8] |= (byte)(v << (8 - depth - bit % 8));
            bit += depth;
        }
        return bytes;
    }

    /// <summary>
    /// Picks the neighbour closest to a + b - c, with ties going to a, then b. For 10, 20, 12 the
    /// estimate is 18 and the distances are 8, 2 and 6, so it returns 20.
    /// </summary>
    private static int Paeth(int a, int b, int c)
    {
        int p = a + b - c, pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }

    private static void Chunk(Stream s, string type, byte[] data)
    {
        // The length counts the data alone, while the CRC covers the type and the data.
        var len = new byte[4];
        BinaryPrimitives.WriteInt32BigEndian(len, data.Length);
        s.Write(len);
        var typeAndData = System.Text.Encoding.ASCII.GetBytes(type).Concat(data).ToArray();
        s.Write(typeAndData);
        var crc = new byte[4];
        BinaryPrimitives.WriteUInt32BigEndian(crc, BitwiseCrc(typeAndData));
        s.Write(crc);
    }

    internal static uint BitwiseCrc(byte[] data)
    {
        uint crc = 0xFFFFFFFF;
        foreach (byte b in data)
        {
            crc ^= b;
            // The negated low bit is a mask of all ones or all zeros, so the constant is mixed in
            // only when a 1 is shifted out. The ASCII text "123456789" gives 0xCBF43926.
            for (int k = 0; k < 8; k++) crc = (crc >> 1) ^ (0xEDB88320u & (uint)-(int)(crc & 1));
        }
        return ~crc;
    }
}
