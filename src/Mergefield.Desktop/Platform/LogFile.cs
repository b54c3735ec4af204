using System.Globalization;
using System.Text;
using Mergefield.Engine.Platform;

namespace Mergefield.Desktop.Platform;

/// <summary>
/// mergefield.log in the data folder: every line the log writes, with the time. At 1 MB the file rolls over to
/// mergefield.log.1 (the older ones move up to .2 and .3, the oldest is dropped), so the folder never holds more than
/// four small files. A file that cannot be written turns the file log off with one line on stderr; the game goes on.
/// </summary>
internal sealed class LogFile : IDisposable
{
    public const string FileName = "mergefield.log";
    public const long RollBytes = 1024 * 1024;
    public const int Kept = 3;

    private readonly string _path;
    private readonly long _rollBytes;
    private readonly Func<DateTime> _clock;
    private FileStream? _stream;
    private bool _broken;

    public LogFile(string dataDir, long rollBytes = RollBytes, Func<DateTime>? clock = null)
    {
        _path = Path.Combine(dataDir, FileName);
        _rollBytes = rollBytes;
        _clock = clock ?? (() => DateTime.UtcNow);
    }

    public string FilePath => _path;

    public void Write(string line)
    {
        if (_broken) return;
        try
        {
            var bytes = Encoding.UTF8.GetBytes(_clock().ToString("yyyy-MM-dd HH:mm:ss.fff'Z' ", CultureInfo.InvariantCulture) + line + "\n");
            _stream ??= Open();
            if (_stream.Length > 0 && _stream.Length + bytes.Length > _rollBytes)
            {
                _stream.Dispose();
                Roll();
                _stream = Open();
            }
            _stream.Write(bytes);
            _stream.Flush();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _broken = true;
            _stream?.Dispose();
            _stream = null;
            Console.Error.WriteLine($"Mergefield: the log file {_path} cannot be written ({e.Message}); logging to stderr only");
        }
    }

    private FileStream Open() => new(_path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite | FileShare.Delete);

    private void Roll()
    {
        string Old(int n) => $"{_path}.{n}";
        if (File.Exists(Old(Kept))) File.Delete(Old(Kept));
        for (int n = Kept - 1; n >= 1; n--)
            if (File.Exists(Old(n))) File.Move(Old(n), Old(n + 1));
        File.Move(_path, Old(1));
    }

    public void Dispose()
    {
        _stream?.Dispose();
        _stream = null;
    }
}
