using System.Buffers;
using System.Text.Json;
using Mergefield.Engine.Platform;

namespace Mergefield.Engine.Services;

/// <summary>
/// Appends one JSON object per line to a file, each line written whole or not at all. A failing disk costs the
/// events, never the game: the first failure is logged, later ones are not until writing works again, and the
/// writer recovers by itself when the disk does.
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

        _buffer.Write("\n"u8);
        long start = -1;
        try
        {
            _stream ??= OpenStream();
            start = _stream.Position;
            // Unbuffered: the line goes to the file in this one write, or the file is cut back to before it.
            _stream.Write(_buffer.WrittenSpan);
            if (_failing) _log.Info($"services: writing {Path} works again");
            _failing = false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            Abandon(start);
            if (!_failing) _log.Error($"services: could not write {Path} ({e.Message}); events are dropped until it works again");
            _failing = true;
        }
    }

    /// <summary>Cuts away what a failed write left and closes the file; the next event opens it again.</summary>
    private void Abandon(long start)
    {
        var stream = _stream;
        _stream = null;
        if (stream is null) return;
        try
        {
            if (start >= 0 && stream.CanSeek && stream.Length > start) stream.SetLength(start);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            // The part line stays; the next open cuts it away.
        }
        try
        {
            stream.Dispose();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Nothing is buffered, so nothing is lost by a failing close.
        }
    }

    private FileStream OpenStream()
    {
        string? dir = System.IO.Path.GetDirectoryName(Path);
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        var stream = new FileStream(Path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.ReadWrite | FileShare.Delete, bufferSize: 0);
        try
        {
            if (stream.CanSeek && CutPartLine(stream)) _log.Warning($"services: dropped a cut line at the end of {Path}");
        }
        catch
        {
            stream.Dispose();
            throw;
        }
        return stream;
    }

    /// <summary>A line cut by a kill or a full disk is dropped, so that every line in the file is whole.</summary>
    private static bool CutPartLine(FileStream stream)
    {
        long length = stream.Length;
        var chunk = new byte[4096];
        long end = length;
        while (end > 0)
        {
            int n = (int)Math.Min(chunk.Length, end);
            stream.Position = end - n;
            stream.ReadExactly(chunk, 0, n);
            int at = Array.LastIndexOf(chunk, (byte)'\n', n - 1, n);
            if (at >= 0)
            {
                end = end - n + at + 1;
                break;
            }
            end -= n;
        }
        if (end < length) stream.SetLength(end);
        stream.Position = end;
        return end < length;
    }

    public void Dispose()
    {
        _stream?.Dispose();
        _stream = null;
        _writer.Dispose();
    }
}
