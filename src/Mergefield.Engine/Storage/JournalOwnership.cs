using System.Buffers.Binary;

namespace Mergefield.Engine.Storage;

/// <summary>
/// Tells whether the write-ahead journal beside a profile belongs to it, before SQLite sees the pair: SQLite would
/// apply any valid journal to any file of the same page size. The store gives every file a random id in the header's
/// application-id field and rewrites that field in every commit it makes, so whichever commit starts a journal (the
/// store's first after a checkpoint, or one that SQLite restarts the journal for by itself) holds page 1 with the id.
/// The journal is read by SQLite's own rules: only frames SQLite would apply (a valid header, frames whose salts and
/// running checksums hold) count, so a journal cut short by a kill before its first commit changes nothing.
/// </summary>
internal static class JournalOwnership
{
    private const int WalHeaderSize = 32;
    private const int FrameHeaderSize = 24;
    private const int AppIdOffset = 68;
    private const uint WalVersion = 3007000;

    /// <summary>Why the journal does not belong to the database, or null when it does or cannot change anything.</summary>
    public static string? ForeignReason(string dbPath)
    {
        var first = FirstCommit(dbPath + "-wal");
        if (first is null) return null; // SQLite applies nothing of it

        byte[] db = File.Exists(dbPath) ? ReadStart(dbPath, 100) : [];
        if (db.Length < 100) return "there is a journal but no profile it belongs to";
        int dbPageSize = BinaryPrimitives.ReadUInt16BigEndian(db.AsSpan(16));
        if (dbPageSize == 1) dbPageSize = 65536;
        if (dbPageSize != first.Value.PageSize) return $"the journal's page size {first.Value.PageSize} is not the profile's {dbPageSize}";

        if (first.Value.AppId is not int walId) return "the journal's first commit does not carry the profile's id";
        int dbId = BinaryPrimitives.ReadInt32BigEndian(db.AsSpan(AppIdOffset));
        // A file this build has never written has no id yet; the first commit this build makes to it gives one.
        if (dbId == 0) return walId != 0 ? null : "the journal was made by a program that gives its files no id";
        return walId == dbId ? null : "the journal belongs to another profile";
    }

    /// <summary>
    /// The first commit SQLite would apply from the journal: its page size and the application id of the page 1 it
    /// writes (null when it writes none); null when the journal holds no valid commit.
    /// </summary>
    private static (int PageSize, int? AppId)? FirstCommit(string walPath)
    {
        FileStream wal;
        try
        {
            wal = new FileStream(walPath, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
        }
        catch (FileNotFoundException)
        {
            // None, or another program that had the profile open last emptied it into the file and removed it just now.
            return null;
        }
        using (wal) return FirstCommit(wal);
    }

    private static (int PageSize, int? AppId)? FirstCommit(FileStream wal)
    {
        var header = new byte[WalHeaderSize];
        if (wal.ReadAtLeast(header, header.Length, throwOnEndOfStream: false) < header.Length) return null;
        uint magic = BinaryPrimitives.ReadUInt32BigEndian(header);
        if (magic is not (0x377f0682 or 0x377f0683)) return null;
        bool bigEndian = (magic & 1) != 0;
        int pageSize = (int)BinaryPrimitives.ReadUInt32BigEndian(header.AsSpan(8));
        if (pageSize < 512 || pageSize > 65536 || (pageSize & (pageSize - 1)) != 0) return null;
        var (s0, s1) = Checksum(header.AsSpan(0, 24), bigEndian, 0, 0);
        if (s0 != BinaryPrimitives.ReadUInt32BigEndian(header.AsSpan(24)) || s1 != BinaryPrimitives.ReadUInt32BigEndian(header.AsSpan(28))) return null;
        // SQLite refuses to open beside a journal of another version: it carries no id of this profile either.
        if (BinaryPrimitives.ReadUInt32BigEndian(header.AsSpan(4)) != WalVersion) return (pageSize, null);

        var frame = new byte[FrameHeaderSize + pageSize];
        int? appId = null;
        while (wal.ReadAtLeast(frame, frame.Length, throwOnEndOfStream: false) == frame.Length)
        {
            if (!frame.AsSpan(8, 8).SequenceEqual(header.AsSpan(16, 8))) return null; // left over from an earlier journal
            uint page = BinaryPrimitives.ReadUInt32BigEndian(frame);
            if (page == 0) return null;
            (s0, s1) = Checksum(frame.AsSpan(0, 8), bigEndian, s0, s1);
            (s0, s1) = Checksum(frame.AsSpan(FrameHeaderSize), bigEndian, s0, s1);
            if (s0 != BinaryPrimitives.ReadUInt32BigEndian(frame.AsSpan(16)) || s1 != BinaryPrimitives.ReadUInt32BigEndian(frame.AsSpan(20))) return null;
            if (page == 1)
                appId = BinaryPrimitives.ReadInt32BigEndian(frame.AsSpan(FrameHeaderSize + AppIdOffset));
            if (BinaryPrimitives.ReadUInt32BigEndian(frame.AsSpan(4)) != 0) return (pageSize, appId); // the commit frame
        }
        return null;
    }

    /// <summary>SQLite's journal checksum: two running sums over 32-bit words, in the byte order the magic names.</summary>
    private static (uint, uint) Checksum(ReadOnlySpan<byte> data, bool bigEndian, uint s0, uint s1)
    {
        for (int i = 0; i + 8 <= data.Length; i += 8)
        {
            uint a = bigEndian ? BinaryPrimitives.ReadUInt32BigEndian(data[i..]) : BinaryPrimitives.ReadUInt32LittleEndian(data[i..]);
            uint b = bigEndian ? BinaryPrimitives.ReadUInt32BigEndian(data[(i + 4)..]) : BinaryPrimitives.ReadUInt32LittleEndian(data[(i + 4)..]);
            s0 += a + s1;
            s1 += b + s0;
        }
        return (s0, s1);
    }

    private static byte[] ReadStart(string path, int count)
    {
        using var f = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
        var buffer = new byte[(int)Math.Min(count, f.Length)];
        f.ReadExactly(buffer);
        return buffer;
    }
}
