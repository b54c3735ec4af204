namespace Mergefield.Engine.Storage;

/// <summary>
/// One copy of the game per data folder: an exclusive lock on a file in the folder, held for the life of the
/// process and released by the system when the process ends, also by a crash.
/// </summary>
public sealed class DataFolderLock : IDisposable
{
    public const string FileName = "mergefield.lock";

    private readonly FileStream _file;

    private DataFolderLock(FileStream file) => _file = file;

    /// <summary>The lock, or null with the reason when another copy holds it or the file cannot be opened.</summary>
    public static DataFolderLock? TryAcquire(string dataDir, out string? error)
    {
        string path = Path.Combine(dataDir, FileName);
        try
        {
            // FileShare.None takes an exclusive advisory lock (flock) on Unix; a second opener is refused.
            var file = new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
            error = null;
            return new DataFolderLock(file);
        }
        catch (IOException) when (File.Exists(path))
        {
            error = $"the game is already running with the data folder {dataDir}";
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            error = $"cannot lock the data folder {dataDir}: {e.Message}";
            return null;
        }
    }

    public void Dispose() => _file.Dispose();
}
