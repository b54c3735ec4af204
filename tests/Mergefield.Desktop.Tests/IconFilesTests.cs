/*
 * Checks the icon files against what WindowIcon.Paint draws, and the desktop entry that goes with
 * them. The .ico test reads the file from the source tree, walks its directory by hand and
 * compares each decoded PNG with a fresh painting; on request it first rebuilds that file through
 * Ico, so writer and reader must agree on the layout. The install tests run DesktopEntry.Install
 * on a temporary folder and examine its exit code, output and files. The last test pins down how a
 * program path is escaped for the Exec line.
 */
using System.Buffers.Binary;
using Mergefield.Desktop.Platform;
using Mergefield.Desktop.Window;

namespace Mergefield.Desktop.Tests;

/// <summary>The game's icon outside the window: in the Windows program (Mergefield.ico) and in the Linux desktop's menu.</summary>
public sealed class IconFilesTests : IDisposable
{
    /// <summary>
    /// Ascending order matters: Ico writes the images in this order, and the test compares the
    /// sizes it reads as a sequence, so a missing, extra or swapped entry fails.
    /// </summary>
    private static readonly int[] ExeSizes = [16, 24, 32, 48, 64, 256];
    private readonly TempFolder _temp = new("mergefield-icons-");

    public void Dispose() => _temp.Dispose();

    private static string ExeIconPath => Path.Combine(SourceTree.Root, "src", "Mergefield.Desktop", "Mergefield.ico");

    /// <summary>
    /// The exe's icon is a file the build reads, so it is checked against the painted icon: a changed painting fails
    /// here until the file is made again with MERGEFIELD_WRITE_ICON=1 ./test.sh --filter FullyQualifiedName~IconFilesTests.
    /// </summary>
    [Fact]
    public void The_exe_icon_is_the_painted_icon_at_every_size_windows_shows()
    {
        // This overwrites the file in the source tree; the test then goes on, so the new file is
        // read back and checked in the same run.
        if (Environment.GetEnvironmentVariable("MERGEFIELD_WRITE_ICON") == "1")
            File.WriteAllBytes(ExeIconPath, Ico(ExeSizes.Select(s => (s, PngFile.Encode(WindowIcon.Paint(s), s, s)))));

        var ico = File.ReadAllBytes(ExeIconPath);
        Assert.Equal(0, BinaryPrimitives.ReadUInt16LittleEndian(ico));
        Assert.Equal(1, BinaryPrimitives.ReadUInt16LittleEndian(ico.AsSpan(2))); // an icon, not a cursor
        int count = BinaryPrimitives.ReadUInt16LittleEndian(ico.AsSpan(4));
        var sizes = new List<int>();
        for (int i = 0; i < count; i++)
        {
            // Directory entries are 16 bytes each after a 6-byte header, so entry 2 starts at byte
            // 38. The image's length is at byte 8 of its entry, and its offset from the start of
            // the file at byte 12.
            var entry = ico.AsSpan(6 + 16 * i, 16);
            // The width is a single byte, which cannot hold 256, so the format stores that size as
            // 0.
            int size = entry[0] == 0 ? 256 : entry[0];
            int length = BinaryPrimitives.ReadInt32LittleEndian(entry[8..]);
            int offset = BinaryPrimitives.ReadInt32LittleEndian(entry[12..]);
            var (w, h, rgba) = PngPixels.Decode(ico[offset..(offset + length)]);
            Assert.Equal((size, size), (w, h));
            // Painted with float maths, whose last bits may differ between machines: a step or two per channel.
            var painted = WindowIcon.Paint(size);
            // Holds the largest single difference, not a sum: one channel off by 3 fails, while
            // many off by 2 pass.
            int worst = 0;
            for (int k = 0; k < painted.Length; k++) worst = Math.Max(worst, Math.Abs(painted[k] - rgba[k]));
            Assert.True(worst <= 2, $"the {size}px icon differs from the painting by up to {worst}: make the file again (see the comment)");
            sizes.Add(size);
        }
        Assert.Equal(ExeSizes, sizes);
    }

    [Fact]
    public void Install_desktop_writes_an_entry_that_starts_this_program_and_the_icon_beside_it()
    {
        // The test does not create this folder, so Install has to make it and the folders below
        // it.
        string dataHome = Path.Combine(_temp.Path, "share");
        var stdout = new StringWriter();
        var stderr = new StringWriter();
        // The space in the path makes the quotes around the Exec argument matter.
        string[] command = ["/opt/My Games/Mergefield"];

        Assert.Equal(0, DesktopEntry.Install(dataHome, command, stdout, stderr));

        var entry = File.ReadAllLines(Path.Combine(dataHome, "applications", "mergefield.desktop"));
        Assert.Equal("[Desktop Entry]", entry[0]);
        Assert.Contains("Type=Application", entry);
        Assert.Contains("Name=Mergefield", entry);
        Assert.Contains("Exec=\"/opt/My Games/Mergefield\"", entry);
        Assert.Contains("Icon=mergefield", entry);
        Assert.Contains("Categories=Game;StrategyGame;", entry);
        foreach (int size in new[] { 32, 48, 64, 128, 256 })
        {
            var png = Path.Combine(dataHome, "icons", "hicolor", $"{size}x{size}", "apps", "mergefield.png");
            var (w, h, rgba) = PngPixels.Decode(File.ReadAllBytes(png));
            Assert.Equal((size, size), (w, h));
            // Exact equality works here, unlike for the .ico, because both paintings are made on
            // the same machine in the same run.
            Assert.Equal(WindowIcon.Paint(size), rgba);
            Assert.Contains(png, stdout.ToString());
        }
        Assert.Empty(Directory.GetFiles(dataHome, "*.tmp", SearchOption.AllDirectories));
        Assert.Equal("", stderr.ToString());

        // Run again (the program moved): the entry is replaced whole.
        Assert.Equal(0, DesktopEntry.Install(dataHome, ["/usr/games/Mergefield"], new StringWriter(), stderr));
        Assert.Contains("Exec=\"/usr/games/Mergefield\"", File.ReadAllLines(Path.Combine(dataHome, "applications", "mergefield.desktop")));
    }

    [Fact]
    public void Install_desktop_into_a_folder_it_cannot_make_says_why_and_fails()
    {
        // An ordinary file stands where the data folder should be, so no folder can be made below
        // it, whatever rights the user running the test has.
        string blocker = Path.Combine(_temp.Path, "file");
        File.WriteAllText(blocker, "not a folder");
        var stderr = new StringWriter();
        Assert.Equal(1, DesktopEntry.Install(blocker, ["/usr/games/Mergefield"], new StringWriter(), stderr));
        Assert.StartsWith("Mergefield: --install-desktop: ", stderr.ToString());
    }

    /// <summary>
    /// Two layers of escaping apply. Quoting puts a backslash before a quote, backtick, dollar sign
    /// or backslash, and the entry's string rules then double every backslash. One backslash
    /// therefore becomes two and then four, and a dollar sign ends up behind two. A percent sign is
    /// doubled, as a single one would start a field code.
    /// </summary>
    [Theory]
    [InlineData("/usr/games/Mergefield", "\"/usr/games/Mergefield\"")]
    [InlineData("/opt/My Games/Mergefield", "\"/opt/My Games/Mergefield\"")]
    [InlineData("/opt/100%/Mergefield", "\"/opt/100%%/Mergefield\"")]
    [InlineData("/opt/a\"b/Mergefield", "\"/opt/a\\\\\"b/Mergefield\"")]
    [InlineData("/opt/$HOME`x`/Mergefield", "\"/opt/\\\\$HOME\\\\`x\\\\`/Mergefield\"")]
    [InlineData("/opt/back\\slash", "\"/opt/back\\\\\\\\slash\"")]
    public void An_exec_argument_is_quoted_and_escaped_as_desktop_entries_need(string arg, string written) =>
        Assert.Equal(written, DesktopEntry.ExecArgument(arg));

    /// <summary>An .ico of PNG images, one per size (Windows Vista and later read PNG entries at every size).</summary>
    private static byte[] Ico(IEnumerable<(int Size, byte[] Png)> images)
    {
        // Made a list because the images are gone through more than once, and a lazy sequence
        // would paint and encode them again each time.
        var list = images.ToList();
        var ico = new MemoryStream();
        var w = new BinaryWriter(ico);
        w.Write((ushort)0);
        w.Write((ushort)1);
        w.Write((ushort)list.Count);
        // Image data starts right after the directory: with six images the first PNG is at byte 6
        // + 16 * 6 = 102. If it is 500 bytes long, the second starts at 602.
        int offset = 6 + 16 * list.Count;
        foreach (var (size, png) in list)
        {
            w.Write((byte)(size >= 256 ? 0 : size));
            w.Write((byte)(size >= 256 ? 0 : size));
            w.Write((byte)0); // no palette
            w.Write((byte)0);
            w.Write((ushort)1); // planes
            w.Write((ushort)32); // bits per pixel
            w.Write(png.Length);
            w.Write(offset);
            offset += png.Length;
        }
        // The data must follow in the order of the entries and without gaps, since the offsets
        // were added up that way.
        foreach (var (_, png) in list) w.Write(png);
        w.Flush();
        return ico.ToArray();
    }
}
