using System.Buffers.Binary;

namespace Railstorm.Engine;

/// <summary>
/// Looks for damage in a SQLite write-ahead log left by a crash. SQLite silently ignores every frame from the first
/// one whose checksum fails, so committed writes after a damaged frame would be lost without a word. A torn frame at
/// the end that commits nothing (a crash in the middle of a write) is normal: only a damaged frame that commits, one
/// with committed frames behind it, or a damaged header in front of frames, counts.
/// </summary>
internal static class WriteAheadLogCheck
{
    private const int HeaderSize = 32;
    private const int FrameHeaderSize = 24;
    private const uint MagicLittleEndian = 0x377f0682;
    private const uint MagicBigEndian = 0x377f0683;

    /// <summary>Why the log at <paramref name="path"/> is damaged, or null when it is sound, empty or absent.</summary>
    public static string? FindDamage(string path)
    {
        byte[] log;
        try
        {
            if (!File.Exists(path)) return null;
            log = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null; // The store's own open reports what cannot be read.
        }
        if (log.Length == 0) return null;
        if (log.Length < HeaderSize) return "its header is cut short";

        uint magic = BinaryPrimitives.ReadUInt32BigEndian(log);
        int pageSize = (int)BinaryPrimitives.ReadUInt32BigEndian(log.AsSpan(8));
        bool headerSound = magic is MagicLittleEndian or MagicBigEndian && pageSize is >= 512 and <= 65536 && (pageSize & (pageSize - 1)) == 0;
        bool bigEndian = magic == MagicBigEndian;
        uint s0 = 0, s1 = 0;
        if (headerSound)
        {
            Checksum(log.AsSpan(0, 24), bigEndian, ref s0, ref s1);
            headerSound = s0 == BinaryPrimitives.ReadUInt32BigEndian(log.AsSpan(24)) && s1 == BinaryPrimitives.ReadUInt32BigEndian(log.AsSpan(28));
        }
        if (!headerSound) return log.Length > HeaderSize ? "its header is damaged" : null;

        uint salt1 = BinaryPrimitives.ReadUInt32BigEndian(log.AsSpan(16));
        uint salt2 = BinaryPrimitives.ReadUInt32BigEndian(log.AsSpan(20));
        int frameSize = FrameHeaderSize + pageSize;
        int frames = (log.Length - HeaderSize) / frameSize;
        for (int i = 0; i < frames; i++)
        {
            var frame = log.AsSpan(HeaderSize + i * frameSize, frameSize);
            // Frames of an older generation of the log (other salts) are leftovers SQLite never reads.
            if (!SaltsMatch(frame, salt1, salt2)) return null;
            Checksum(frame[..8], bigEndian, ref s0, ref s1);
            Checksum(frame[FrameHeaderSize..], bigEndian, ref s0, ref s1);
            if (s0 == BinaryPrimitives.ReadUInt32BigEndian(frame[16..]) && s1 == BinaryPrimitives.ReadUInt32BigEndian(frame[20..])) continue;
            if (BinaryPrimitives.ReadUInt32BigEndian(frame[4..]) != 0) return $"frame {i + 1} of {frames}, which commits writes, fails its checksum";
            for (int j = i + 1; j < frames; j++)
            {
                var later = log.AsSpan(HeaderSize + j * frameSize, frameSize);
                if (!SaltsMatch(later, salt1, salt2)) break;
                if (BinaryPrimitives.ReadUInt32BigEndian(later[4..]) != 0) return $"frame {i + 1} of {frames} fails its checksum and committed writes follow it";
            }
            return null;
        }
        return null;
    }

    private static bool SaltsMatch(ReadOnlySpan<byte> frame, uint salt1, uint salt2) =>
        BinaryPrimitives.ReadUInt32BigEndian(frame[8..]) == salt1 && BinaryPrimitives.ReadUInt32BigEndian(frame[12..]) == salt2;

    // SQLite's log checksum: pairs of 32-bit words in the byte order the magic names, folded into two running sums.
    private static void Checksum(ReadOnlySpan<byte> data, bool bigEndian, ref uint s0, ref uint s1)
    {
        for (int i = 0; i + 8 <= data.Length; i += 8)
        {
            uint x0 = bigEndian ? BinaryPrimitives.ReadUInt32BigEndian(data[i..]) : BinaryPrimitives.ReadUInt32LittleEndian(data[i..]);
            uint x1 = bigEndian ? BinaryPrimitives.ReadUInt32BigEndian(data[(i + 4)..]) : BinaryPrimitives.ReadUInt32LittleEndian(data[(i + 4)..]);
            unchecked
            {
                s0 += x0 + s1;
                s1 += x1 + s0;
            }
        }
    }
}
