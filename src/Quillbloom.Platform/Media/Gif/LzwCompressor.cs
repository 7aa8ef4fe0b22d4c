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

    /// <summary>Writes the minimum code size byte, the compressed indices and the block terminator.</summary>
    public void Compress(ReadOnlySpan<byte> indices, int minCodeSize, ByteSink sink)
    {
        sink.Add((byte)minCodeSize);
        var writer = new SubBlockWriter(sink, stackalloc byte[255]);
        var clear = 1 << minCodeSize;
        var endOfInformation = clear + 1;

        var tag = NewTable();
        var next = endOfInformation + 1;
        var codeSize = minCodeSize + 1;
        writer.Write(clear, codeSize);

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
                    var stored = _keys[slot];
                    if (stored == tagged)
                    {
                        prefix = _codes[slot];
                        found = true;
                        break;
                    }
                    // An entry of an earlier table is free.
                    if ((stored >> KeyBits) != _table) break;
                    slot = (slot + 1) & HashMask;
                }
                if (found) continue;

                writer.Write(prefix, codeSize);
                if (next < MaxCodes)
                {
                    _keys[slot] = tagged;
                    _codes[slot] = (short)next;
                    next++;
                    // The decoder's table runs one entry behind ours, so it widens one code later.
                    if (next - 1 == 1 << codeSize && codeSize < MaxCodeSize) codeSize++;
                }
                else
                {
                    writer.Write(clear, codeSize);
                    tag = NewTable();
                    next = endOfInformation + 1;
                    codeSize = minCodeSize + 1;
                }
                prefix = symbol;
            }
            writer.Write(prefix, codeSize);
        }

        writer.Write(endOfInformation, codeSize);
        writer.Finish();
        sink.Add(0);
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

    private ref struct SubBlockWriter
    {
        private readonly ByteSink _sink;
        private readonly Span<byte> _block;
        private int _count;
        private ulong _bits;
        private int _bitCount;

        public SubBlockWriter(ByteSink sink, Span<byte> block)
        {
            _sink = sink;
            _block = block;
        }

        public void Write(int code, int size)
        {
            _bits |= (ulong)code << _bitCount;
            _bitCount += size;
            while (_bitCount >= 8)
            {
                _block[_count++] = (byte)_bits;
                _bits >>= 8;
                _bitCount -= 8;
                if (_count == _block.Length) FlushBlock();
            }
        }

        public void Finish()
        {
            if (_bitCount > 0)
            {
                _block[_count++] = (byte)_bits;
                _bits = 0;
                _bitCount = 0;
                if (_count == _block.Length) FlushBlock();
            }
            if (_count > 0) FlushBlock();
        }

        private void FlushBlock()
        {
            _sink.Add((byte)_count);
            _sink.Add(_block[.._count]);
            _count = 0;
        }
    }
}
