using System.Text;

namespace Mergefield.Desktop.Platform;

/// <summary>
/// Standard output or error, opened at the first write. Opening the console costs 20-30 ms, which the window's first
/// frame should not wait for when nothing is written before it.
/// </summary>
internal sealed class ConsoleWriter : TextWriter
{
    public static readonly ConsoleWriter Out = new(error: false);
    public static readonly ConsoleWriter Error = new(error: true);

    private readonly bool _error;

    private ConsoleWriter(bool error) => _error = error;

    private TextWriter Target => _error ? Console.Error : Console.Out;

    public override Encoding Encoding => Target.Encoding;
    public override void Write(char value) => Target.Write(value);
    public override void Write(char[] buffer, int index, int count) => Target.Write(buffer, index, count);
    public override void Write(string? value) => Target.Write(value);
    public override void WriteLine(string? value) => Target.WriteLine(value);
    public override void Flush() => Target.Flush();
}
