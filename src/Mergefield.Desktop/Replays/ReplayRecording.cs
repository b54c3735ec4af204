/*
 * Turns the text of a replay into lookups by step that InputSeam plays from. Read loads the file,
 * keeps its whole lines and converts parsing exceptions into an error text; Parse takes the header
 * at fixed line positions and then hands each later line to Body. Body sorts lines by their first
 * word and passes input tokens to Token, with the pointer's state carried from line to line.
 * ProfileAt rebuilds the profile at a step from the header and the recorded changes.
 */
using System.Globalization;
using System.Numerics;
using System.Text.Json;
using Mergefield.Engine.Platform;
using Mergefield.Engine.Storage;

namespace Mergefield.Desktop.Replays;

/// <summary>
/// A replay read back: how the session began, the input of every step that had any, the clock's readings in order,
/// the profile's changes by step, and how far it got (its last noted step; whether the window was closed or the game
/// was killed). A last line cut short by a kill is left out.
/// </summary>
internal sealed class ReplayRecording
{
    public required ReplayHeader Header { get; init; }
    /// <summary>
    /// Holds only steps with something in them; InputSeam takes a missing step as
    /// StepInput.Nothing.
    /// </summary>
    public Dictionary<int, StepInput> Inputs { get; } = new();
    /// <summary>
    /// The full pointer state at each step that has an "s" line. For a step without one, InputSeam
    /// goes on with the sample it already holds.
    /// </summary>
    public Dictionary<int, PointerSample> Pointer { get; } = new();
    /// <summary>
    /// One list of ticks over the whole session, not split by step: playback hands them out one
    /// after another, so their order in the file is what counts.
    /// </summary>
    public List<long> ClockReads { get; } = new();
    public Dictionary<int, List<PreferenceEntry>> Changes { get; } = new();
    /// <summary>
    /// The highest step number on any line after the header, whatever its kind; playback stops
    /// there.
    /// </summary>
    public int LastStep { get; set; }
    /// <summary>
    /// Stays false when the file has no "end" line, as after a kill.
    /// </summary>
    public bool Ended { get; set; }

    /// <summary>Reads <paramref name="path"/>; <paramref name="error"/> says why when it is not a replay this build can play.</summary>
    public static ReplayRecording? Read(string path, out string? error)
    {
        string text;
        try
        {
            text = File.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            error = $"cannot read the replay {path}: {e.Message}";
            return null;
        }
        // A kill can cut the last line short: only whole lines count.
        int end = text.LastIndexOf('\n');
        // Text "a\nb\nc" gives the lines a and b. Cutting at the last line break also means no
        // empty line follows it for Body to trip over. A file without any line break becomes one
        // empty line, which Parse refuses as not a replay.
        var lines = (end < 0 ? "" : text[..end]).Split('\n');
        try
        {
            return Parse(path, lines, out error);
        }
        catch (Exception e) when (e is FormatException or JsonException or InvalidOperationException or ArgumentException or NullReferenceException
                                      or OverflowException or IndexOutOfRangeException)
        {
            error = $"{path} is damaged: {e.Message}";
            return null;
        }
    }

    private static ReplayRecording? Parse(string path, string[] lines, out string? error)
    {
        error = null;
        var first = lines[0].Split(' ');
        if (first.Length != 2 || first[0] != ReplayHeader.Magic)
        {
            error = $"{path} is not a Mergefield replay";
            return null;
        }
        // Read before the format is checked so that the refusal can name them; these two lines
        // therefore need to keep their places in any later format.
        string version = Value(lines, 1, "version"), commit = Value(lines, 2, "commit");
        // The version must match exactly. A different commit passes here and is left to the
        // caller.
        if (first[1] != ReplayHeader.Format.ToString(CultureInfo.InvariantCulture) || version != BuildInfo.Version)
        {
            error = $"{path} was recorded by Mergefield {version} (commit {commit}); this is Mergefield {BuildInfo.Version}: play it with the version that made it";
            return null;
        }
        int seed = int.Parse(Value(lines, 3, "seed"), CultureInfo.InvariantCulture);
        var area = Value(lines, 4, "area").Split(' ');
        var device = ReplayHeader.ParseDevice(Value(lines, 5, "device"));
        var ads = ReplayHeader.ParseAds(Value(lines, 6, "ads"));
        var profile = new List<PreferenceEntry>();
        // The profile has as many lines as it had entries, so it is read until a line starts
        // otherwise.
        int i = 7;
        for (; i < lines.Length && lines[i].StartsWith("profile ", StringComparison.Ordinal); i++)
            profile.Add(ReplayHeader.ParseEntry(lines[i]["profile ".Length..]));
        // Without "begin" the header may have been cut off midway, and playing from half a profile
        // would diverge for no real reason.
        if (i >= lines.Length || lines[i] != "begin") throw new FormatException("its header has no end");
        var r = new ReplayRecording
        {
            Header = new ReplayHeader(version, commit, seed, int.Parse(area[0], CultureInfo.InvariantCulture),
                int.Parse(area[1], CultureInfo.InvariantCulture), device, ads, profile),
        };
        // The same starting sample as in InputSeam: tokens give only parts of the pointer's state,
        // so both sides must begin alike.
        var pointer = new PointerSample(Vector2.Zero, false, true);
        for (i++; i < lines.Length; i++) r.Body(lines[i], ref pointer);
        return r;
    }

    /// <summary>
    /// A line is a kind, a step and the rest. Splitting into at most three parts keeps JSON with
    /// spaces in it whole.
    /// </summary>
    private void Body(string line, ref PointerSample pointer)
    {
        var parts = line.Split(' ', 3);
        int step = int.Parse(parts[1], CultureInfo.InvariantCulture);
        LastStep = Math.Max(LastStep, step);
        switch (parts[0])
        {
            case "s":
                // The input starts empty on each line while the pointer carries over: after "s 12
                // p3,4 d", the line "s 15 u" gives step 15 the position (3, 4) with the button up.
                var input = new StepInput();
                foreach (var token in parts.Length > 2 ? parts[2].Split(' ') : [])
                    (pointer, input) = Token(token, pointer, input);
                Pointer[step] = pointer;
                if (!input.IsEmpty) Inputs[step] = input;
                break;
            case "c":
                // The step on a clock line counts towards LastStep only.
                ClockReads.Add(long.Parse(parts[2], CultureInfo.InvariantCulture));
                break;
            case "w":
                // Changes within a step keep the order of the file, because
                // ProfileCheck.FirstDifference compares them by position.
                if (!Changes.TryGetValue(step, out var list)) Changes[step] = list = new();
                list.Add(ReplayHeader.ParseEntry(parts[2]));
                break;
            // Carries no data; its step number has already moved LastStep, which covers stretches
            // where nothing else was noted.
            case "t":
                break;
            case "end":
                Ended = true;
                break;
            default:
                throw new FormatException($"unknown line '{parts[0]}'");
        }
    }

    /// <summary>
    /// The first letter picks the field and the rest is its value. Changed copies of the pointer
    /// and the input are returned, so with two tokens for one field the later wins.
    /// </summary>
    private static (PointerSample, StepInput) Token(string t, PointerSample p, StepInput input)
    {
        var f = CultureInfo.InvariantCulture;
        switch (t[0])
        {
            case 'p':
                var xy = t[1..].Split(',');
                return (p with { Position = new Vector2(float.Parse(xy[0], f), float.Parse(xy[1], f)) }, input);
            case 'd': return (p with { Down = true }, input);
            case 'u': return (p with { Down = false }, input);
            case 'v': return (p with { Present = true }, input);
            case 'h': return (p with { Present = false }, input);
            case 'k': return (p, input with { Keys = Tokens.ParseKeys(t[1..]) });
            case 'x': return (p, input with { Advert = AdvertTouch.Close });
            case 'o': return (p, input with { Advert = AdvertTouch.Card });
            case 'b': return (p, input with { BannerClick = true });
            case 'f': return (p, input with { Focus = Enum.Parse<AppState>(t[1..]) });
            case 'r':
                // "r1280x720" becomes (1280, 720).
                var wh = t[1..].Split('x');
                return (p, input with { Resize = (int.Parse(wh[0], f), int.Parse(wh[1], f)) });
            default:
                throw new FormatException($"unknown input '{t}'");
        }
    }

    /// <summary>
    /// Gives what follows the name and one space. A line that is missing or bears another name
    /// throws, which makes the order of the header lines binding.
    /// </summary>
    private static string Value(string[] lines, int index, string name)
    {
        string prefix = name + " ";
        if (index >= lines.Length || !lines[index].StartsWith(prefix, StringComparison.Ordinal)) throw new FormatException($"no {name} line");
        return lines[index][prefix.Length..];
    }

    /// <summary>The profile as the recording last noted it: the start with every change applied.</summary>
    public Dictionary<string, PreferenceEntry> ProfileAt(int step)
    {
        var p = Header.Profile.ToDictionary(e => e.Key, StringComparer.Ordinal);
        // Changes is a dictionary without a promised order, so the steps are sorted to let the
        // latest value of a key win. The given step itself is included. A deletion stays in the
        // result as an entry; ProfileCheck.Differences fills in the same kind of entry for an
        // absent key, so the two compare alike.
        foreach (var (s, changes) in Changes.OrderBy(c => c.Key))
        {
            if (s > step) break;
            foreach (var e in changes) p[e.Key] = e;
        }
        return p;
    }
}
