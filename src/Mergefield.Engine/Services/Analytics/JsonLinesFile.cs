using System.Buffers;
using System.Text.Json;
using Mergefield.Engine.Platform;

namespace Mergefield.Engine.Services;

/// <summary>
/// Appends one JSON object per line to a file, each line written whole or not at all. A failing disk never costs
/// the game: the first failure is logged, later ones are not until writing works again, and the lines meanwhile wait
/// in memory (at most <see cref="MostWaitingLines"/>; later ones are counted and dropped) to be written, in order,
/// ahead of the first line that can be written again, or at the end.
/// </summary>
internal sealed class JsonLinesFile : IDisposable
{
    private readonly ArrayBufferWriter<byte> _buffer = new(512);
    private readonly Utf8JsonWriter _writer;
    private readonly Log _log;
    private readonly Func<DateTimeOffset> _clock;
    private readonly Queue<byte[]> _waiting = new();
    private FileStream? _stream;
    private bool _failing;
    private int _dropped;

    public const int MostWaitingLines = 1000;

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
        Write(_buffer.WrittenSpan);
    }

    /// <summary>The lines kept while writing failed, oldest first, then this one.</summary>
    private void Write(ReadOnlySpan<byte> line)
    {
        long start = -1;
        try
        {
            _stream ??= OpenStream();
            while (_waiting.TryPeek(out var waiting))
            {
                start = _stream.Position;
                _stream.Write(waiting);
                _waiting.Dequeue();
            }
            start = _stream.Position;
            // Unbuffered: the line goes to the file in this one write, or the file is cut back to before it.
            if (!line.IsEmpty) _stream.Write(line);
            if (_failing) _log.Info($"services: writing {Path} works again{(_dropped > 0 ? $"; {_dropped} event(s) could not be kept meanwhile" : "")}");
            _failing = false;
            _dropped = 0;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            Abandon(start);
            if (!line.IsEmpty && _waiting.Count < MostWaitingLines) _waiting.Enqueue(line.ToArray());
            else if (!line.IsEmpty) _dropped++;
            if (!_failing) _log.Error($"services: could not write {Path} ({e.Message}); events are kept until it works again");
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
        // A last try for the lines that waited for the disk.
        if (_waiting.Count > 0) Write([]);
        _stream?.Dispose();
        _stream = null;
        _writer.Dispose();
    }
}
