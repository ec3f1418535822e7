/*
 * Decodes little-endian values from a block of bytes in the order they were written. The reads go
 * through Take, which checks the length and moves Position on, so callers must ask for the same
 * types in the same order as the writer.
 */
using System.Buffers.Binary;
using System.Text;

namespace Railstorm.Engine.Replay;

/// <summary>Reads what a <see cref="ReplayBuffer"/> wrote, from the front; a short read throws <see cref="ReplayFormatException"/>.</summary>
public struct ReplayReader(ReadOnlyMemory<byte> bytes)
{
    private readonly ReadOnlyMemory<byte> _bytes = bytes;

    /// <summary>
    /// Belongs to this copy of the struct: a copied reader moves on separately.
    /// </summary>
    public int Position { get; set; }
    public readonly int Length => _bytes.Length;
    public readonly bool AtEnd => Position >= _bytes.Length;

    public byte ReadByte() => Take(1)[0];
    public ushort ReadUInt16() => BinaryPrimitives.ReadUInt16LittleEndian(Take(2));
    public int ReadInt32() => BinaryPrimitives.ReadInt32LittleEndian(Take(4));
    public uint ReadUInt32() => BinaryPrimitives.ReadUInt32LittleEndian(Take(4));
    public float ReadSingle() => BinaryPrimitives.ReadSingleLittleEndian(Take(4));
    public double ReadDouble() => BinaryPrimitives.ReadDoubleLittleEndian(Take(8));

    /// <summary>The UTF-8 bytes of a short text, without making a string.</summary>
    public ReadOnlySpan<byte> ReadShortStringBytes() => Take(ReadByte());

    public string ReadShortString() => Encoding.UTF8.GetString(ReadShortStringBytes());

    /// <summary>
    /// Checks before it moves, so a failed read leaves Position unchanged. The span views the
    /// source bytes without copying.
    /// </summary>
    private ReadOnlySpan<byte> Take(int count)
    {
        if (Position + count > _bytes.Length) throw new ReplayFormatException("The replay ends in the middle of a frame.");
        var span = _bytes.Span.Slice(Position, count);
        Position += count;
        return span;
    }
}
