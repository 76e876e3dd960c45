using System.Buffers.Binary;
using System.IO.Hashing;
using StbImageSharp;

namespace Tempered.Engine;

/// <summary>
/// Reads PNG images into RGBA8 textures through StbImageSharp (every colour type and depth, interlaced or
/// not, tRNS transparency; 16-bit samples keep their high byte). Before decoding it checks what stb does not:
/// every chunk's CRC, a header first and an end chunk last, and a size a damaged header cannot blow up.
/// Throws <see cref="InvalidDataException"/> for anything it cannot read.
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
        var (width, height, colorType) = CheckChunks(png);
        ImageResult image;
        try { image = ImageResult.FromMemory(png.ToArray(), ColorComponents.RedGreenBlueAlpha); }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // stb reports every fault of the pixel data (bad deflate, short data, unknown filter) this way.
            throw new InvalidDataException($"the pixel data cannot be read: {e.Message}", e);
        }
        if (image.Width != width || image.Height != height)
            throw new InvalidDataException($"the image decoded as {image.Width}x{image.Height}, its header says {width}x{height}");
        var tex = new Texture2D(width, height);
        image.Data.AsSpan(0, tex.rgba.Length).CopyTo(tex.rgba);
        return tex;
    }

    /// <summary>Walks the chunks: signature, CRCs, header first, end last, a sane size. Returns the header's facts.</summary>
    private static (int width, int height, int colorType) CheckChunks(ReadOnlySpan<byte> png)
    {
        if (png.Length < 8 || !png[..8].SequenceEqual(Signature)) throw new InvalidDataException("not a PNG image");
        int width = 0, height = 0, colorType = -1;
        bool sawHeader = false, sawEnd = false, sawPalette = false;
        int pos = 8;
        while (pos < png.Length && !sawEnd)
        {
            if (png.Length - pos < 12) throw new InvalidDataException("the image ends inside a chunk");
            uint length = BinaryPrimitives.ReadUInt32BigEndian(png[pos..]);
            if (length > int.MaxValue || length > png.Length - pos - 12) throw new InvalidDataException("a chunk runs past the end of the image");
            var typeAndData = png.Slice(pos + 4, 4 + (int)length);
            var type = typeAndData[..4];
            var data = typeAndData[4..];
            uint crc = BinaryPrimitives.ReadUInt32BigEndian(png[(pos + 8 + (int)length)..]);
            if (Crc32.HashToUInt32(typeAndData) != crc) throw new InvalidDataException($"chunk {ChunkName(type)} is damaged (CRC mismatch)");
            pos += 12 + (int)length;

            if (!sawHeader && !type.SequenceEqual("IHDR"u8)) throw new InvalidDataException("the image does not start with a header");
            if (type.SequenceEqual("IHDR"u8))
            {
                if (sawHeader || data.Length != 13) throw new InvalidDataException("bad image header");
                sawHeader = true;
                width = BinaryPrimitives.ReadInt32BigEndian(data);
                height = BinaryPrimitives.ReadInt32BigEndian(data[4..]);
                colorType = data[9];
                if (width <= 0 || height <= 0 || width > MaxSide || height > MaxSide || (long)width * height > MaxPixels)
                    throw new InvalidDataException($"unsupported image size {width}x{height}");
                if (colorType == 3 && data[8] > 8) throw new InvalidDataException($"unsupported PNG format (colour type 3, {data[8]} bits)");
            }
            else if (type.SequenceEqual("PLTE"u8)) sawPalette = true;
            else if (type.SequenceEqual("IEND"u8)) sawEnd = true;
        }
        if (!sawHeader) throw new InvalidDataException("the image has no header");
        if (!sawEnd) throw new InvalidDataException("the image has no end chunk");
        if (colorType == 3 && !sawPalette) throw new InvalidDataException("a palette image without a palette");
        return (width, height, colorType);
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
