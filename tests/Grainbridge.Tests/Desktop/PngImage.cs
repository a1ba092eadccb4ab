/*
 * Decodes a PNG file into raw bytes so that tests can count its colours or compare two images.
 * Read walks the file's chunks, takes size and format from IHDR, joins and inflates the IDAT data,
 * and has Unfilter undo the prediction applied to each row, with Paeth for one of the filters. The
 * constructor is private, so an image comes only from Read.
 */
using System.Buffers.Binary;
using System.IO.Compression;

namespace Grainbridge.Tests.Desktop;

/// <summary>Just enough of a PNG reader for the window test: 8-bit RGB or RGBA, not interlaced.</summary>
public sealed class PngImage
{
    private PngImage(int width, int height, int channels, byte[] pixels)
    {
        Width = width;
        Height = height;
        Channels = channels;
        Pixels = pixels;
    }

    public int Width { get; }

    public int Height { get; }

    public int Channels { get; }

    /// <summary>Rows from the top, <see cref="Channels"/> bytes per pixel.</summary>
    public byte[] Pixels { get; }

    public int DistinctColours()
    {
        var seen = new HashSet<int>();
        for (int i = 0; i + Channels <= Pixels.Length; i += Channels)
        {
            // Packs red, green and blue into one int; alpha is left out, so pixels differing only
            // in alpha count as one colour.
            seen.Add(Pixels[i] | Pixels[i + 1] << 8 | Pixels[i + 2] << 16);
        }

        return seen.Count;
    }

    /// <summary>Pixels whose colour differs from the same pixel of another image of the same size.</summary>
    public int CountDifferentPixels(PngImage other)
    {
        int count = 0;
        // Each image advances by its own channel count, so an RGB image can be compared with an
        // RGBA one.
        for (int i = 0, j = 0; i + Channels <= Pixels.Length && j + other.Channels <= other.Pixels.Length; i += Channels, j += other.Channels)
        {
            if (Pixels[i] != other.Pixels[j] || Pixels[i + 1] != other.Pixels[j + 1] || Pixels[i + 2] != other.Pixels[j + 2])
            {
                count++;
            }
        }

        return count;
    }

    public static PngImage Read(string path)
    {
        byte[] file = File.ReadAllBytes(path);
        byte[] signature = [0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A];
        if (!file.AsSpan(0, 8).SequenceEqual(signature))
        {
            throw new InvalidDataException($"{path} is not a PNG file");
        }

        int width = 0, height = 0, channels = 0;
        using var compressed = new MemoryStream();
        // A chunk is a 4-byte big-endian length, a 4-byte type, the data and a 4-byte CRC; the
        // first follows the 8-byte signature.
        for (int at = 8; at < file.Length;)
        {
            int length = BinaryPrimitives.ReadInt32BigEndian(file.AsSpan(at));
            string type = System.Text.Encoding.ASCII.GetString(file, at + 4, 4);
            var data = file.AsSpan(at + 8, length);
            if (type == "IHDR")
            {
                width = BinaryPrimitives.ReadInt32BigEndian(data);
                height = BinaryPrimitives.ReadInt32BigEndian(data[4..]);
                // Byte 8 is the bit depth, byte 9 the colour type (2 is RGB, 6 is RGBA) and byte
                // 12 the interlace method.
                if (data[8] != 8 || data[12] != 0 || data[9] is not (2 or 6))
                {
                    throw new InvalidDataException("only 8-bit RGB or RGBA PNG without interlacing is read here");
                }

                channels = data[9] == 6 ? 4 : 3;
            }
            else if (type == "IDAT")
            {
                // One zlib stream may be split across several IDAT chunks, so the pieces are
                // joined before inflating.
                compressed.Write(data);
            }

            // The 12 covers length, type and CRC: a chunk with 100 bytes of data moves on by 112.
            at += 12 + length;
        }

        // Writing left the position at the end, where the decompressor would find nothing to read.
        compressed.Position = 0;
        using var inflated = new MemoryStream();
        using (var z = new ZLibStream(compressed, CompressionMode.Decompress))
        {
            z.CopyTo(inflated);
        }

        return new PngImage(width, height, channels, Unfilter(inflated.ToArray(), width, height, channels));
    }

    private static byte[] Unfilter(byte[] raw, int width, int height, int bpp)
    {
        int stride = width * bpp;
        var pixels = new byte[stride * height];
        for (int y = 0; y < height; y++)
        {
            // Each row starts with its filter byte, hence stride + 1: for 2 RGBA pixels the rows
            // begin at 0, 9 and 18.
            byte filter = raw[y * (stride + 1)];
            for (int x = 0; x < stride; x++)
            {
                int v = raw[y * (stride + 1) + 1 + x];
                // The left, upper and upper-left neighbours come from bytes already decoded, so
                // rows must run downwards and bytes left to right. Neighbours outside the image
                // count as 0.
                int a = x >= bpp ? pixels[y * stride + x - bpp] : 0;
                int b = y > 0 ? pixels[(y - 1) * stride + x] : 0;
                int c = x >= bpp && y > 0 ? pixels[(y - 1) * stride + x - bpp] : 0;
                v += filter switch
                {
                    0 => 0,
                    1 => a,
                    2 => b,
                    3 => (a + b) / 2,
                    4 => Paeth(a, b, c),
                    _ => throw new InvalidDataException($"unknown PNG filter {filter}"),
                };
                // PNG filters add modulo 256, so only the low byte is kept: 200 + 100 = 300
                // becomes 44.
                pixels[y * stride + x] = (byte)v;
            }
        }

        return pixels;
    }

    /// <summary>
    /// Picks the neighbour closest to a + b - c, with ties going to a, then b. For 10, 20 and 15
    /// the estimate is 15, so c wins.
    /// </summary>
    private static int Paeth(int a, int b, int c)
    {
        int p = a + b - c;
        int pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }
}
