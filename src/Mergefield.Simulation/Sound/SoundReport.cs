using System.Globalization;
using Mergefield.Engine.Audio;
using Mergefield.Game.Content;

namespace Mergefield.Simulation.Sound;

/// <summary>One effect as the game plays it: its length, its highest sample, its loudness as heard and its melody.</summary>
public sealed record ClipRow(string Name, float Seconds, float PeakDb, float Lufs, float[]? Contour);

/// <summary>A scene mixed two ways: every sound added up as it is, and through the window's mixer.</summary>
public sealed record MixRow(string Scene, int Effects, float Seconds, float UnmixedPeakDb, float MixedPeakDb, int OverFullScale, MixerCounts Counts);

/// <summary>The measures of the game's sound that `Mergefield sound-report` prints and the sound tests hold to.</summary>
public static class SoundReport
{
    /// <summary>Every effect of the bank, the loudness counted at the volume the game plays it and through its mix gain.</summary>
    public static IReadOnlyList<ClipRow> Clips(SoundBank bank) => bank.Effects.Select(e =>
    {
        var s = e.Clip.Samples;
        var track = PitchTrack.Of(s, e.Clip.SampleRate);
        bool tuneful = track.Length > 0 && track.Count(v => !float.IsNaN(v)) >= track.Length / 2;
        return new ClipRow(e.Clip.Name, e.Clip.Length, Loudness.PeakDb(s), Loudness.Loudest(s, e.Clip.SampleRate) + Loudness.Db(e.Volume * e.Clip.Mix.Gain),
            tuneful ? track : null);
    }).ToList();

    public static MixRow Mix(SoundScene scene)
    {
        var mixed = Mixdown.Render(scene.Events, scene.FromStep, scene.ToStep, out var counts);
        var unmixed = Mixdown.Unmixed(scene.Events, scene.FromStep, scene.ToStep);
        return new MixRow(scene.Name, scene.Effects, scene.Seconds, Loudness.PeakDb(unmixed), Loudness.PeakDb(mixed), mixed.Count(v => MathF.Abs(v) > 1f), counts);
    }

    public static void Write(TextWriter w, SoundBank bank, IEnumerable<MixRow> mixes)
    {
        var inv = CultureInfo.InvariantCulture;
        w.WriteLine("| clip | s | peak dBFS | LUFS as heard (loudest 100 ms) | melody (semitones, 8 points) |");
        w.WriteLine("|---|---:|---:|---:|---|");
        foreach (var c in Clips(bank))
        {
            string melody = c.Contour is null ? "" : string.Join(" ", PitchTrack.Shape(c.Contour, 8).Select(v => v.ToString("+0;-0;0", inv)));
            w.WriteLine(string.Create(inv, $"| {c.Name} | {c.Seconds:0.00} | {c.PeakDb:0.0} | {c.Lufs:0.0} | {melody} |"));
        }
        var m = bank.music.Samples;
        w.WriteLine(string.Create(inv, $"| music (loop) | {bank.music.Length:0.00} | {Loudness.PeakDb(m):0.0} | {Loudness.Integrated(m, bank.music.SampleRate):0.0} (whole loop) | seam step {MathF.Abs(m[0] - m[^1]):0.0000} |"));
        w.WriteLine();
        w.WriteLine("| scene | s | effects asked | peak unmixed dBFS | peak mixed dBFS | samples over full scale | started | too soon | replaced | silent | made room |");
        w.WriteLine("|---|---:|---:|---:|---:|---:|---:|---:|---:|---:|---:|");
        foreach (var r in mixes)
            w.WriteLine(string.Create(inv, $"| {r.Scene} | {r.Seconds:0.0} | {r.Effects} | {r.UnmixedPeakDb:+0.0;-0.0} | {r.MixedPeakDb:+0.0;-0.0} | {r.OverFullScale} | {r.Counts.Started} | {r.Counts.TooSoon} | {r.Counts.Replaced} | {r.Counts.Silent} | {r.Counts.MadeRoom} |"));
    }
}
