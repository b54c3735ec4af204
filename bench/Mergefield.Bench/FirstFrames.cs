namespace Mergefield.Bench;

/// <summary>
/// Times the first frame of the game and of the bare window it is measured against (bench/Mergefield.BareWindow), in
/// fresh processes, one launch of each in turn: both print "first frame N ms after the process started" (the game
/// with --stats). Run as: Mergefield.Bench first-frames LAUNCHES "PROGRAM [ARGS]" ... under a display; give the game
/// --data-dir {fresh} for a first start ever (see <see cref="FreshLaunches"/>), or a kept folder.
/// </summary>
internal static class FirstFrames
{
    public const string Argument = "first-frames";
    private const string Marker = "first frame ";

    public static int Run(string[] args) => FreshLaunches.Run(Argument, args, Read);

    private static double? Read(string output)
    {
        foreach (var line in output.Split('\n'))
        {
            int at = line.IndexOf(Marker, StringComparison.Ordinal);
            if (at >= 0) return FreshLaunches.After(line[at..], Marker);
        }
        return null;
    }
}
