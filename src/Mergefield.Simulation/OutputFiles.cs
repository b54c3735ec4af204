namespace Mergefield.Simulation;

/// <summary>Output files appear whole or not at all: each is written beside its place and renamed over it.</summary>
public static class OutputFiles
{
    public static void Write(string path, string text) => Replace(path, temp => File.WriteAllText(temp, text));

    /// <summary>Lets <paramref name="write"/> fill a temporary file next to <paramref name="path"/>, then moves it there.</summary>
    public static void Replace(string path, Action<string> write)
    {
        string temp = path + ".partial";
        try
        {
            write(temp);
            File.Move(temp, path, overwrite: true);
        }
        finally
        {
            if (File.Exists(temp)) File.Delete(temp);
        }
    }
}
