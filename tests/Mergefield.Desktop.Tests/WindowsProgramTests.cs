using System.Buffers.Binary;
using System.Diagnostics;
using System.Reflection.PortableExecutable;
using Mergefield.Desktop.Tests.Isolation;

namespace Mergefield.Desktop.Tests;

/// <summary>
/// The Windows single file, published here as the README says (it cannot run here): a windowed program, so no console
/// opens behind the game, carrying the game's icon.
/// </summary>
public sealed class WindowsProgramTests : IDisposable
{
    private const int IconType = 3, IconGroupType = 14;
    private readonly TempFolder _temp = new("mergefield-win-");

    public void Dispose() => _temp.Dispose();

    [Fact]
    public void The_published_windows_program_is_windowed_and_carries_the_icon()
    {
        string output = Path.Combine(_temp.Path, "out");
        // Its own build folders (--artifacts-path), so the tree's builds for this test run are left as they are.
        var psi = new ProcessStartInfo(ChildProcess.DotnetHost)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = SourceTree.Root,
        };
        foreach (var a in new[] { "publish", "src/Mergefield.Desktop", "-c", "Release", "-r", "win-x64", "-o", output,
                     "--artifacts-path", Path.Combine(_temp.Path, "build"), "-v", "q", "-nodeReuse:false" })
            psi.ArgumentList.Add(a);
        // A guard against a hung build, not a timing check.
        var run = ChildProcess.Run(psi, TimeSpan.FromMinutes(10));
        Assert.True(run.Code == 0, run.Describe());

        using var exe = new PEReader(File.OpenRead(Path.Combine(output, "Mergefield.exe")));
        var header = exe.PEHeaders.PEHeader!;
        Assert.Equal(Subsystem.WindowsGui, header.Subsystem);

        var resources = ResourceCounts(exe, header.ResourceTableDirectory.RelativeVirtualAddress);
        Assert.True(resources.GetValueOrDefault(IconGroupType) == 1, $"no icon group among the resources: {string.Join(", ", resources)}");
        Assert.True(resources.GetValueOrDefault(IconType) >= 6, $"fewer icon images than Mergefield.ico holds: {string.Join(", ", resources)}");
    }

    /// <summary>The resource table's first level: each resource type and how many resources it has.</summary>
    private static Dictionary<int, int> ResourceCounts(PEReader exe, int rva)
    {
        var table = exe.GetSectionData(rva).GetContent().AsSpan();
        var counts = new Dictionary<int, int>();
        int entries = BinaryPrimitives.ReadUInt16LittleEndian(table[12..]) + BinaryPrimitives.ReadUInt16LittleEndian(table[14..]);
        for (int i = 0; i < entries; i++)
        {
            int type = BinaryPrimitives.ReadInt32LittleEndian(table[(16 + 8 * i)..]);
            uint next = BinaryPrimitives.ReadUInt32LittleEndian(table[(20 + 8 * i)..]);
            if ((next & 0x80000000u) == 0) continue; // a leaf here would be malformed
            var sub = table[(int)(next & 0x7FFFFFFFu)..];
            counts[type] = BinaryPrimitives.ReadUInt16LittleEndian(sub[12..]) + BinaryPrimitives.ReadUInt16LittleEndian(sub[14..]);
        }
        return counts;
    }
}
