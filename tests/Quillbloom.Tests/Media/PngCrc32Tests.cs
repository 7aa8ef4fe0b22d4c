/*
 * Checks Crc32 against the published check value and against a plain bit-by-bit version kept here
 * as the reference.
 */
using Quillbloom.Platform.Media;

namespace Quillbloom.Tests.Media;

public class PngCrc32Tests
{
    [Fact]
    public void Compute_GivesTheStandardCheckValue()
    {
        Assert.Equal(0xCBF43926u, Crc32.Compute("123456789"u8));
        Assert.Equal(0u, Crc32.Compute([]));
    }

    // Lengths around the eight-byte stride, so both the wide and the byte-wise loop are used.
    [Theory]
    [InlineData(1)]
    [InlineData(7)]
    [InlineData(8)]
    [InlineData(9)]
    [InlineData(63)]
    [InlineData(4096)]
    public void Compute_MatchesTheBitByBitDefinition(int length)
    {
        var data = new byte[length];
        new Random(length).NextBytes(data);

        Assert.Equal(BitByBit(data), Crc32.Compute(data));
        // Append must continue from a finished CRC. For length 1 the first part is empty, so it
        // starts from 0.
        Assert.Equal(BitByBit(data), Crc32.Append(Crc32.Compute(data.AsSpan(0, length / 3)), data.AsSpan(length / 3)));
    }

    private static uint BitByBit(ReadOnlySpan<byte> data)
    {
        // Starts with all bits set and inverts at the end, so empty input gives 0.
        var crc = 0xFFFFFFFFu;
        foreach (var b in data)
        {
            crc ^= b;
            for (var k = 0; k < 8; k++)
                crc = (crc & 1) != 0 ? (crc >> 1) ^ 0xEDB88320u : crc >> 1;
        }
        return ~crc;
    }
}
