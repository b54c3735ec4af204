/*
 * Gives a test a directory of its own, with a new GUID in the name so that parallel runs never
 * share files, and deletes it with its contents on disposal.
 */
namespace Mergefield.Game.Tests.Saving;

/// <summary>A fresh folder under the system temp folder, removed afterwards.</summary>
internal sealed class TempFolder : IDisposable
{
    public TempFolder()
    {
        Path = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "mergefield-saves-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path);
    }

    public string Path { get; }

    public string File(string name) => System.IO.Path.Combine(Path, name);

    public void Dispose()
    {
        // A failed delete is ignored, so that cleaning up cannot hide the test's own result; the
        // folder then stays behind.
        try { Directory.Delete(Path, recursive: true); }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }
}
