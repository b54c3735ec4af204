namespace Mergefield.Simulation;

/// <summary>
/// The folder the command writes its files to. It is checked before the first battle (a run of hours must not end in
/// a folder it cannot write), and every file is written under a temporary name and then renamed over the old one,
/// so a file there is always whole: the last run's, or this one's.
/// </summary>
public sealed class OutputFolder
{
    public string Path { get; }

    private OutputFolder(string path) => Path = path;

    /// <summary>Creates the folder and proves each file can be written there; null with the reason when it cannot.</summary>
    public static OutputFolder? Prepare(string dir, IEnumerable<string> files, out string? error)
    {
        error = null;
        string path = System.IO.Path.GetFullPath(dir);
        try
        {
            Directory.CreateDirectory(path);
            foreach (var name in files)
            {
                string target = System.IO.Path.Combine(path, name);
                if (Directory.Exists(target))
                {
                    error = $"'{target}' is a folder, so {name} cannot be written there";
                    return null;
                }
            }
            // The one way to know a folder takes files is to write one.
            string probe = TempName(System.IO.Path.Combine(path, "probe"));
            File.WriteAllText(probe, "");
            File.Delete(probe);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            error = $"cannot write to the output folder '{path}': {e.Message}";
            return null;
        }
        return new OutputFolder(path);
    }

    public string PathOf(string name) => System.IO.Path.Combine(Path, name);

    public void WriteAllText(string name, string text) => Write(name, temp => File.WriteAllText(temp, text));

    /// <summary>Lets <paramref name="write"/> fill a temporary file, then renames it to <paramref name="name"/>.</summary>
    public void Write(string name, Action<string> write) => OutputFiles.Replace(PathOf(name), write);

    /// <summary>A file that fills as the work goes on and takes its name when complete; until then the old file stands.</summary>
    public StreamingFile Open(string name) => new(PathOf(name), TempName(PathOf(name)));

    // Beside the target, so the rename stays in one file system; the extension kept, for writers that go by it.
    private static string TempName(string target) =>
        System.IO.Path.Combine(System.IO.Path.GetDirectoryName(target)!,
            "." + System.IO.Path.GetFileNameWithoutExtension(target) + "." + Environment.ProcessId + ".tmp" + System.IO.Path.GetExtension(target));
}

/// <summary>
/// A file written under a temporary name as its rows come, renamed to its own name by <see cref="Complete"/>. Work
/// that is interrupted leaves the rows written so far in the temporary file (<see cref="TempPath"/>).
/// </summary>
public sealed class StreamingFile : IDisposable
{
    private readonly string _target, _temp;
    private bool _completed;

    public TextWriter Writer { get; }

    internal StreamingFile(string target, string temp)
    {
        _target = target;
        _temp = temp;
        Writer = new StreamWriter(temp, append: false, new System.Text.UTF8Encoding(false)) { NewLine = "\n" };
    }

    public void Complete()
    {
        Writer.Dispose();
        File.Move(_temp, _target, overwrite: true);
        _completed = true;
    }

    public string TempPath => _temp;

    public bool Completed => _completed;

    public void Dispose() => Writer.Dispose();
}
