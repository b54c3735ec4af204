using System.Buffers.Binary;

namespace Mergefield.Engine.Storage;

/// <summary>
/// Tells whether the write-ahead journal beside a profile belongs to it, before SQLite sees the pair: SQLite would
/// apply any valid journal to any file of the same page size. The store gives every file a random id in the header's
/// application-id field and starts every journal with a frame of page 1, which carries that id.
/// </summary>
internal static class JournalOwnership
{
    private const int WalHeaderSize = 32;
    private const int FrameHeaderSize = 24;
    private const int AppIdOffset = 68;

    /// <summary>Why the journal does not belong to the database, or null when it does or cannot change anything.</summary>
    public static string? ForeignReason(string dbPath)
    {
        string walPath = dbPath + "-wal";
        if (!File.Exists(walPath)) return null;
        byte[] wal = ReadStart(walPath, WalHeaderSize + FrameHeaderSize + AppIdOffset + 4);
        if (wal.Length < WalHeaderSize) return null;
        uint magic = BinaryPrimitives.ReadUInt32BigEndian(wal);
        if (magic is not (0x377f0682 or 0x377f0683)) return null; // SQLite ignores a journal without a valid header
        int walPageSize = (int)BinaryPrimitives.ReadUInt32BigEndian(wal.AsSpan(8));
        long walLength = new FileInfo(walPath).Length;
        if (wal.Length < WalHeaderSize + FrameHeaderSize + AppIdOffset + 4 || walLength < WalHeaderSize + FrameHeaderSize + walPageSize) return null;
        // A frame whose salts differ from the header's is left over from an earlier journal: SQLite stops before it.
        if (!wal.AsSpan(16, 8).SequenceEqual(wal.AsSpan(WalHeaderSize + 8, 8))) return null;

        byte[] db = File.Exists(dbPath) ? ReadStart(dbPath, 100) : [];
        if (db.Length < 100) return "there is a journal but no profile it belongs to";
        int dbPageSize = BinaryPrimitives.ReadUInt16BigEndian(db.AsSpan(16));
        if (dbPageSize == 1) dbPageSize = 65536;
        if (dbPageSize != walPageSize) return $"the journal's page size {walPageSize} is not the profile's {dbPageSize}";

        int dbId = BinaryPrimitives.ReadInt32BigEndian(db.AsSpan(AppIdOffset));
        uint firstPage = BinaryPrimitives.ReadUInt32BigEndian(wal.AsSpan(WalHeaderSize));
        if (firstPage != 1) return dbId == 0 ? null : "the journal was not started by this profile";
        int walId = BinaryPrimitives.ReadInt32BigEndian(wal.AsSpan(WalHeaderSize + FrameHeaderSize + AppIdOffset));
        return walId == dbId ? null : "the journal belongs to another profile";
    }

    private static byte[] ReadStart(string path, int count)
    {
        using var f = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
        var buffer = new byte[(int)Math.Min(count, f.Length)];
        f.ReadExactly(buffer);
        return buffer;
    }
}
