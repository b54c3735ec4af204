using System.Buffers.Binary;
using System.Runtime.InteropServices;

namespace Mergefield.Engine.Storage;

/// <summary>
/// What is at a path, asked without opening it: opening a named pipe waits for a writer that may never come, and a
/// device or a folder is no place for a profile.
/// </summary>
internal static class FileKind
{
    private const int AtCurrentFolder = -100;
    private const uint WantType = 0x1; // STATX_TYPE
    private const int ModeOffset = 28; // stx_mode in struct statx, the same on every Linux

    /// <summary>What the path names when that is not a regular file ("a named pipe", "a folder", ...); null for a regular file or nothing.</summary>
    public static string? NotRegular(string path)
    {
        var buffer = new byte[256];
        int result;
        try
        {
            result = Statx(AtCurrentFolder, path, 0, WantType, buffer);
        }
        catch (Exception e) when (e is EntryPointNotFoundException or DllNotFoundException)
        {
            return null; // no statx here: SQLite and the reads below meet the file as it is
        }
        if (result != 0) return null; // nothing there, or nothing to learn: opening it says what is wrong
        ushort mode = BitConverter.IsLittleEndian
            ? BinaryPrimitives.ReadUInt16LittleEndian(buffer.AsSpan(ModeOffset))
            : BinaryPrimitives.ReadUInt16BigEndian(buffer.AsSpan(ModeOffset));
        int type = mode & 0xF000;
        return type switch
        {
            0x8000 => null,
            0x4000 => "a folder",
            0x1000 => "a named pipe (FIFO)",
            0xC000 => "a socket",
            0x2000 => "a character device",
            0x6000 => "a block device",
            _ => "not a regular file",
        };
    }

    [DllImport("libc", EntryPoint = "statx", SetLastError = true)]
    private static extern int Statx(int dirfd, [MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags, uint mask, byte[] buffer);
}
