using System.Buffers.Binary;
using System.IO.Compression;
using System.Text;
using Quillbloom.Platform.Media;

namespace Quillbloom.Tests.Media;

/// <summary>Builds PNG files chunk by chunk, valid or deliberately broken, for the codec tests.</summary>
internal static class PngTestFiles
{
    public static readonly byte[] Signature = [0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A];

    /// <summary>A chunk with a correct CRC.</summary>
    public static byte[] Chunk(string type, ReadOnlySpan<byte> body)
    {
        var chunk = new byte[12 + body.Length];
        BinaryPrimitives.WriteUInt32BigEndian(chunk, (uint)body.Length);
        Encoding.ASCII.GetBytes(type).CopyTo(chunk, 4);
        body.CopyTo(chunk.AsSpan(8));
        BinaryPrimitives.WriteUInt32BigEndian(chunk.AsSpan(8 + body.Length), Crc32.Compute(chunk.AsSpan(4, 4 + body.Length)));
        return chunk;
    }

    public static byte[] Ihdr(uint width, uint height, byte bitDepth = 8, byte colorType = 6, byte interlace = 0)
    {
        var body = new byte[13];
        BinaryPrimitives.WriteUInt32BigEndian(body, width);
        BinaryPrimitives.WriteUInt32BigEndian(body.AsSpan(4), height);
        body[8] = bitDepth;
        body[9] = colorType;
        body[12] = interlace;
        return Chunk("IHDR", body);
    }

    /// <summary>An IDAT chunk holding the given scanlines (filter bytes included), zlib-compressed.</summary>
    public static byte[] Idat(ReadOnlySpan<byte> scanlines) => Chunk("IDAT", Deflate(scanlines));

    public static byte[] Deflate(ReadOnlySpan<byte> raw)
    {
        using var output = new MemoryStream();
        using (var z = new ZLibStream(output, CompressionLevel.Optimal, leaveOpen: true))
            z.Write(raw);
        return output.ToArray();
    }

    public static byte[] Iend() => Chunk("IEND", []);

    public static byte[] File(params byte[][] chunks)
    {
        using var output = new MemoryStream();
        output.Write(Signature);
        foreach (var chunk in chunks) output.Write(chunk);
        return output.ToArray();
    }

    /// <summary>The chunks of a file as (offset, type, body length), signature skipped.</summary>
    public static List<(int Offset, string Type, int Length)> Chunks(byte[] png)
    {
        var list = new List<(int, string, int)>();
        for (var pos = 8; pos + 12 <= png.Length;)
        {
            var length = (int)BinaryPrimitives.ReadUInt32BigEndian(png.AsSpan(pos));
            list.Add((pos, Encoding.ASCII.GetString(png, pos + 4, 4), length));
            pos += 12 + length;
        }
        return list;
    }

    /// <summary>The file with extra chunks inserted just before its first IDAT.</summary>
    public static byte[] InsertBeforeImageData(byte[] png, params byte[][] chunks)
    {
        var at = Chunks(png).First(c => c.Type == "IDAT").Offset;
        return [.. png.AsSpan(0, at), .. chunks.SelectMany(c => c), .. png.AsSpan(at)];
    }

    /// <summary>The file with all its image data re-split into IDAT chunks of at most <paramref name="size"/> bytes.</summary>
    public static byte[] SplitImageData(byte[] png, int size)
    {
        var chunks = Chunks(png);
        var data = chunks.Where(c => c.Type == "IDAT").SelectMany(c => png.Skip(c.Offset + 8).Take(c.Length)).ToArray();
        var firstIdat = chunks.First(c => c.Type == "IDAT").Offset;
        var afterIdat = chunks.Last(c => c.Type == "IDAT");
        var end = afterIdat.Offset + 12 + afterIdat.Length;
        var pieces = data.Chunk(size).Select(piece => Chunk("IDAT", piece));
        return [.. png.AsSpan(0, firstIdat), .. pieces.SelectMany(p => p), .. png.AsSpan(end)];
    }

    /// <summary>An Adam7-interlaced 8-bit RGBA file of the given pixels, every row unfiltered.</summary>
    public static byte[] InterlacedRgba(int width, int height, byte[] pixels)
    {
        (int X, int Y, int Dx, int Dy)[] passes = [(0, 0, 8, 8), (4, 0, 8, 8), (0, 4, 4, 8), (2, 0, 4, 4), (0, 2, 2, 4), (1, 0, 2, 2), (0, 1, 1, 2)];
        using var raw = new MemoryStream();
        foreach (var (x0, y0, dx, dy) in passes)
        {
            if (x0 >= width || y0 >= height) continue;
            for (var y = y0; y < height; y += dy)
            {
                raw.WriteByte(0);
                for (var x = x0; x < width; x += dx)
                    raw.Write(pixels, ((y * width) + x) * 4, 4);
            }
        }
        return File(Ihdr((uint)width, (uint)height, 8, 6, 1), Idat(raw.ToArray()), Iend());
    }

    /// <summary>A deterministic RGBA picture with ramps, noise and every kind of alpha (0, 255 and in between).</summary>
    public static byte[] Picture(int width, int height, int seed)
    {
        var random = new Random(seed);
        var pixels = new byte[width * height * 4];
        for (var y = 0; y < height; y++)
        for (var x = 0; x < width; x++)
        {
            var i = ((y * width) + x) * 4;
            pixels[i] = (byte)(x * 255 / Math.Max(1, width - 1));
            pixels[i + 1] = (byte)(y * 255 / Math.Max(1, height - 1));
            pixels[i + 2] = (byte)random.Next(256);
            pixels[i + 3] = ((x + y) % 7) switch { 0 => 0, 1 or 2 => 255, _ => (byte)random.Next(256) };
        }
        return pixels;
    }
}
