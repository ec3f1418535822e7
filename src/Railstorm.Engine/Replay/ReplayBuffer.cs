using System.Buffers.Binary;
using System.Text;

namespace Railstorm.Engine.Replay;

/// <summary>
/// Bytes of a recording, written little-endian at the end. A fixed buffer never grows (the ring's); a growing one
/// doubles when full, so steady recording allocates nothing.
/// </summary>
public sealed class ReplayBuffer
{
    private byte[] _bytes;

    public ReplayBuffer(int capacity, bool growable)
    {
        _bytes = new byte[Math.Max(capacity, 64)];
        Growable = growable;
    }

    public bool Growable { get; }
    public int Length { get; private set; }
    public int Capacity => _bytes.Length;
    public ReadOnlySpan<byte> Span => _bytes.AsSpan(0, Length);
    public ReadOnlyMemory<byte> Memory => _bytes.AsMemory(0, Length);

    public void Clear() => Length = 0;

    /// <summary>Whether <paramref name="count"/> more bytes fit without growing.</summary>
    public bool Fits(int count) => Length + count <= _bytes.Length;

    public void Append(ReadOnlySpan<byte> bytes) => bytes.CopyTo(Take(bytes.Length));

    /// <summary>Drops the first <paramref name="count"/> bytes (whole frames: the caller knows where they end).</summary>
    public void DropFront(int count)
    {
        count = Math.Clamp(count, 0, Length);
        Buffer.BlockCopy(_bytes, count, _bytes, 0, Length - count);
        Length -= count;
    }

    public void WriteByte(byte value) => Take(1)[0] = value;
    public void WriteUInt16(ushort value) => BinaryPrimitives.WriteUInt16LittleEndian(Take(2), value);
    public void WriteInt32(int value) => BinaryPrimitives.WriteInt32LittleEndian(Take(4), value);
    public void WriteUInt32(uint value) => BinaryPrimitives.WriteUInt32LittleEndian(Take(4), value);
    public void WriteSingle(float value) => BinaryPrimitives.WriteSingleLittleEndian(Take(4), value);
    public void WriteDouble(double value) => BinaryPrimitives.WriteDoubleLittleEndian(Take(8), value);

    /// <summary>A short text: its UTF-8 bytes, cut to 255, after their count.</summary>
    public void WriteShortString(string value)
    {
        int count = Math.Min(Encoding.UTF8.GetByteCount(value), 255);
        Span<byte> scratch = stackalloc byte[255];
        if (count == 255) count = CutUtf8(value, scratch);
        else Encoding.UTF8.GetBytes(value, scratch);
        WriteByte((byte)count);
        Append(scratch[..count]);
    }

    private static int CutUtf8(string value, Span<byte> into)
    {
        int used = 0;
        foreach (var rune in value.EnumerateRunes())
        {
            int size = rune.Utf8SequenceLength;
            if (used + size > into.Length) break;
            used += rune.EncodeToUtf8(into[used..]);
        }
        return used;
    }

    private Span<byte> Take(int count)
    {
        if (Length + count > _bytes.Length)
        {
            if (!Growable) throw new InvalidOperationException($"The replay buffer of {_bytes.Length} bytes is full.");
            Array.Resize(ref _bytes, Math.Max(_bytes.Length * 2, Length + count));
        }
        var span = _bytes.AsSpan(Length, count);
        Length += count;
        return span;
    }
}
