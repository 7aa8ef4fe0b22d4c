using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Quillbloom.Platform.Media.Gif;

/// <summary>
/// Variable-width LZW of GIF image data: codes grow from minimum code size + 1 to 12 bits, a clear
/// code starts each table and the table restarts when it is full. Output goes out as data sub-blocks
/// of at most 255 bytes, ended by an empty block. One instance per thread; it keeps its table between
/// calls.
/// </summary>
internal sealed class LzwCompressor
{
    private const int MaxCodes = 4096;
    private const int MaxCodeSize = 12;
    private const int HashBits = 14;
    private const int HashMask = (1 << HashBits) - 1;

    // A key (prefix << 8 | symbol, 20 bits) is stored with the number of the table it belongs to
    // in the bits above, so starting a new table is a new number instead of clearing the array:
    // on incompressible frames the table fills and restarts every few thousand pixels.
    private const int KeyBits = 20;
    private const int LastTable = (1 << (31 - KeyBits)) - 1;

    private readonly int[] _keys = new int[1 << HashBits];
    private readonly short[] _codes = new short[1 << HashBits];
    private int _table;
    private byte[] _packed = new byte[1 << 16];

    /// <summary>Writes the minimum code size byte, the compressed indices and the block terminator.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void Compress(ReadOnlySpan<byte> indices, int minCodeSize, ByteSink sink)
    {
        sink.Add((byte)minCodeSize);
        // The codes go out as one run of bytes first and are cut into sub-blocks after: a code
        // then costs a shift and, every 32 bits, one store.
        var most = (indices.Length + indices.Length / 256 + 4L) * MaxCodeSize / 8 + 8;
        if (_packed.Length < most) _packed = new byte[Math.Max(most, _packed.Length * 2)];
        var writer = new CodeWriter(_packed);
        var clear = 1 << minCodeSize;
        var endOfInformation = clear + 1;

        var tag = NewTable();
        var table = _table;
        var next = endOfInformation + 1;
        var codeSize = minCodeSize + 1;
        writer.Write(clear, codeSize);

        // Slots are masked to the arrays' length, so they are read without bounds checks.
        ref var keys = ref MemoryMarshal.GetArrayDataReference(_keys);
        ref var codes = ref MemoryMarshal.GetArrayDataReference(_codes);
        if (!indices.IsEmpty)
        {
            int prefix = indices[0];
            for (var i = 1; i < indices.Length; i++)
            {
                int symbol = indices[i];
                var key = (prefix << 8) | symbol;
                var slot = Slot(key);
                var tagged = key | tag;
                var found = false;
                while (true)
                {
                    var stored = Unsafe.Add(ref keys, slot);
                    if (stored == tagged)
                    {
                        prefix = Unsafe.Add(ref codes, slot);
                        found = true;
                        break;
                    }
                    // An entry of an earlier table is free.
                    if ((stored >> KeyBits) != table) break;
                    slot = (slot + 1) & HashMask;
                }
                if (found) continue;

                writer.Write(prefix, codeSize);
                if (next < MaxCodes)
                {
                    Unsafe.Add(ref keys, slot) = tagged;
                    Unsafe.Add(ref codes, slot) = (short)next;
                    next++;
                    // The decoder's table runs one entry behind ours, so it widens one code later.
                    if (next - 1 == 1 << codeSize && codeSize < MaxCodeSize) codeSize++;
                }
                else
                {
                    writer.Write(clear, codeSize);
                    tag = NewTable();
                    table = _table;
                    next = endOfInformation + 1;
                    codeSize = minCodeSize + 1;
                }
                prefix = symbol;
            }
            writer.Write(prefix, codeSize);
        }

        writer.Write(endOfInformation, codeSize);
        var packed = _packed.AsSpan(0, writer.Finish());
        var blocks = sink.Reserve(packed.Length + (packed.Length + 254) / 255 + 1);
        var at = 0;
        while (!packed.IsEmpty)
        {
            var length = Math.Min(packed.Length, 255);
            blocks[at++] = (byte)length;
            packed[..length].CopyTo(blocks[at..]);
            at += length;
            packed = packed[length..];
        }
        blocks[at++] = 0;
        sink.Advance(at);
    }

    // The tag of a fresh, empty table; the array is cleared only when the numbers run out.
    private int NewTable()
    {
        if (_table == LastTable)
        {
            Array.Clear(_keys);
            _table = 0;
        }
        _table++;
        return _table << KeyBits;
    }

    private static int Slot(int key) => (int)(((uint)key * 0x9E3779B1u) >> (32 - HashBits));

    // Codes packed least significant bit first into a buffer with room for all of them.
    private ref struct CodeWriter(byte[] buffer)
    {
        private readonly ref byte _start = ref MemoryMarshal.GetArrayDataReference(buffer);
        private int _length;
        private ulong _bits;
        private int _bitCount;

        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        public void Write(int code, int size)
        {
            _bits |= (ulong)code << _bitCount;
            _bitCount += size;
            if (_bitCount < 32) return;
            Unsafe.WriteUnaligned(ref Unsafe.Add(ref _start, _length), (uint)_bits);
            _length += 4;
            _bits >>= 32;
            _bitCount -= 32;
        }

        /// <summary>Writes out the last bits and returns how many bytes hold codes.</summary>
        public int Finish()
        {
            for (; _bitCount > 0; _bitCount -= 8)
            {
                Unsafe.Add(ref _start, _length++) = (byte)_bits;
                _bits >>= 8;
            }
            return _length;
        }
    }
}
