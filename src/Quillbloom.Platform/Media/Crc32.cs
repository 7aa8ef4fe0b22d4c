using System.Buffers.Binary;

namespace Quillbloom.Platform.Media;

/// <summary>The CRC-32 checksum that PNG chunks and zip entries carry (reflected polynomial 0xEDB88320).</summary>
internal static class Crc32
{
    private const uint Polynomial = 0xEDB88320u;

    // Eight tables so that eight bytes are folded in per step; table 0 is the classic byte table.
    private static readonly uint[] Tables = BuildTables();

    /// <summary>The checksum of the given bytes.</summary>
    public static uint Compute(ReadOnlySpan<byte> data) => Append(0, data);

    /// <summary>Extends a finished checksum by more bytes, as if they had been part of the first run.</summary>
    public static uint Append(uint crc, ReadOnlySpan<byte> data)
    {
        var t = Tables;
        var c = ~crc;
        var i = 0;
        for (; i + 8 <= data.Length; i += 8)
        {
            var lo = BinaryPrimitives.ReadUInt32LittleEndian(data.Slice(i, 4)) ^ c;
            var hi = BinaryPrimitives.ReadUInt32LittleEndian(data.Slice(i + 4, 4));
            c = t[(7 * 256) + (lo & 0xFF)]
              ^ t[(6 * 256) + ((lo >> 8) & 0xFF)]
              ^ t[(5 * 256) + ((lo >> 16) & 0xFF)]
              ^ t[(4 * 256) + (lo >> 24)]
              ^ t[(3 * 256) + (hi & 0xFF)]
              ^ t[(2 * 256) + ((hi >> 8) & 0xFF)]
              ^ t[(1 * 256) + ((hi >> 16) & 0xFF)]
              ^ t[hi >> 24];
        }
        for (; i < data.Length; i++)
            c = t[(c ^ data[i]) & 0xFF] ^ (c >> 8);
        return ~c;
    }

    private static uint[] BuildTables()
    {
        var t = new uint[8 * 256];
        for (uint n = 0; n < 256; n++)
        {
            var c = n;
            for (var k = 0; k < 8; k++)
                c = (c & 1) != 0 ? Polynomial ^ (c >> 1) : c >> 1;
            t[n] = c;
        }
        for (var n = 0; n < 256; n++)
            for (var s = 1; s < 8; s++)
                {
                var previous = t[((s - 1) * 256) + n];
                t[(s * 256) + n] = (previous >> 8) ^ t[previous & 0xFF];
            }
        return t;
    }
}
