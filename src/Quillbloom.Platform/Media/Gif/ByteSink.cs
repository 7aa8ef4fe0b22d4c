using System.Buffers;

namespace Quillbloom.Platform.Media.Gif;

/// <summary>A growable byte buffer rented from the shared pool; return it with Dispose.</summary>
internal sealed class ByteSink : IDisposable
{
    private byte[] _buffer;

    public ByteSink(int capacity = 4096) => _buffer = ArrayPool<byte>.Shared.Rent(Math.Max(capacity, 256));

    /// <summary>Bytes written so far.</summary>
    public int Length { get; private set; }

    /// <summary>The bytes written so far.</summary>
    public ReadOnlySpan<byte> Written => _buffer.AsSpan(0, Length);

    public void Add(byte value)
    {
        if (Length == _buffer.Length) Grow(1);
        _buffer[Length++] = value;
    }

    public void AddUInt16(int value)
    {
        if (Length + 2 > _buffer.Length) Grow(2);
        _buffer[Length++] = (byte)value;
        _buffer[Length++] = (byte)(value >> 8);
    }

    public void Add(ReadOnlySpan<byte> bytes)
    {
        if (Length + bytes.Length > _buffer.Length) Grow(bytes.Length);
        bytes.CopyTo(_buffer.AsSpan(Length));
        Length += bytes.Length;
    }

    /// <summary>Makes room for <paramref name="count"/> more bytes and returns them; commit with Advance.</summary>
    public Span<byte> Reserve(int count)
    {
        if (Length + count > _buffer.Length) Grow(count);
        return _buffer.AsSpan(Length, count);
    }

    public void Advance(int count) => Length += count;

    /// <summary>Overwrites a byte already written.</summary>
    public void Patch(int position, byte value) => _buffer[position] = value;

    public void Dispose()
    {
        var buffer = _buffer;
        _buffer = [];
        Length = 0;
        if (buffer.Length > 0) ArrayPool<byte>.Shared.Return(buffer);
    }

    private void Grow(int extra)
    {
        var bigger = ArrayPool<byte>.Shared.Rent(Math.Max(_buffer.Length * 2, Length + extra));
        _buffer.AsSpan(0, Length).CopyTo(bigger);
        ArrayPool<byte>.Shared.Return(_buffer);
        _buffer = bigger;
    }
}
