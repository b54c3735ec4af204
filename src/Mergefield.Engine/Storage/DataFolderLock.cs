namespace Mergefield.Engine.Storage;

/// <summary>
/// One copy of the game per data folder: an exclusive lock on a file in the folder, held for the life of the
/// process and released by the system when the process ends, also by a crash.
/// </summary>
public sealed class DataFolderLock : IDisposable
{
    public const string FileName = "mergefield.lock";

    private readonly FileStream? _file;

    private DataFolderLock(FileStream? file, string? note)
    {
        _file = file;
        Note = note;
    }

    /// <summary>Why the folder is not locked though the game may run (a read-only folder with no lock file), or null.</summary>
    public string? Note { get; }

    /// <summary>The lock, or null with the reason when another copy holds it or the file cannot be opened.</summary>
    public static DataFolderLock? TryAcquire(string dataDir, out string? error)
    {
        string path = Path.Combine(dataDir, FileName);
        error = null;
        try
        {
            // FileShare.None takes an exclusive advisory lock (flock) on Unix; a second opener is refused.
            return new DataFolderLock(new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None), null);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            if (!File.Exists(path))
            {
                // A folder where not even the lock can be made: a copy of the game there saves nothing, so none can
                // spoil another's saves; the profile says on screen why progress is not saved.
                return new DataFolderLock(null, $"the data folder {dataDir} cannot be written ({e.Message}); playing without the lock on it");
            }
        }
        try
        {
            // The same lock through a read-only handle: a read-only folder or lock file is not another copy running.
            return new DataFolderLock(new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.None), null);
        }
        catch (IOException)
        {
            error = $"the game is already running with the data folder {dataDir}";
            return null;
        }
        catch (UnauthorizedAccessException e)
        {
            error = $"cannot lock the data folder {dataDir}: {e.Message}";
            return null;
        }
    }

    public void Dispose() => _file?.Dispose();
}
