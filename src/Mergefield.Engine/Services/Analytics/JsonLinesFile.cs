using System.Buffers;
using System.Text.Json;
using Mergefield.Engine.Platform;

namespace Mergefield.Engine.Services;

/// <summary>
/// Appends one JSON object per line to a file, each line flushed when written. A failing disk costs the events,
/// never the game: the first failure is logged, later ones are not until writing works again.
/// </summary>
internal sealed class JsonLinesFile : IDisposable
{
    private readonly ArrayBufferWriter<byte> _buffer = new(512);
    private readonly Utf8JsonWriter _writer;
    private readonly Log _log;
    private readonly Func<DateTimeOffset> _clock;
    private FileStream? _stream;
    private bool _failing;

    public JsonLinesFile(string path, Log log, Func<DateTimeOffset>? clock)
    {
        Path = path;
        _log = log;
        _clock = clock ?? (() => DateTimeOffset.UtcNow);
        _writer = new Utf8JsonWriter(_buffer, new JsonWriterOptions { Indented = false, Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping });
    }

    public string Path { get; }

    /// <summary>Writes {"time": ..., "event": name, then what <paramref name="body"/> adds}.</summary>
    public void Append<T>(string name, T state, Action<Utf8JsonWriter, T> body)
    {
        _buffer.Clear();
        _writer.Reset();
        _writer.WriteStartObject();
        _writer.WriteString("time", _clock().ToUniversalTime().ToString("yyyy-MM-ddTHH:mm:ss.fffZ", System.Globalization.CultureInfo.InvariantCulture));
        _writer.WriteString("event", name);
        body(_writer, state);
        _writer.WriteEndObject();
        _writer.Flush();

        try
        {
            _stream ??= OpenStream();
            _stream.Write(_buffer.WrittenSpan);
            _stream.WriteByte((byte)'\n');
            _stream.Flush();
            if (_failing) _log.Info($"services: writing {Path} works again");
            _failing = false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _stream?.Dispose();
            _stream = null;
            if (!_failing) _log.Error($"services: could not write {Path} ({e.Message}); events are dropped until it works again");
            _failing = true;
        }
    }

    private FileStream OpenStream()
    {
        string? dir = System.IO.Path.GetDirectoryName(Path);
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        return new FileStream(Path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite | FileShare.Delete);
    }

    public void Dispose()
    {
        _stream?.Dispose();
        _stream = null;
        _writer.Dispose();
    }
}
