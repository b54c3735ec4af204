namespace Mergefield.Engine.Audio;

/// <summary>Plays a recording back through a <see cref="Mixer"/> a step at a time, as the window's sound card hears it.</summary>
public static class Mixdown
{
    /// <summary>
    /// The mixed samples of steps <paramref name="fromStep"/> up to <paramref name="toStep"/> (exclusive). The steps
    /// before are mixed too (what sounds into the range and what the rules remember) but not kept.
    /// </summary>
    public static float[] Render(IReadOnlyList<AudioEvent> events, int fromStep, int toStep) => Render(events, fromStep, toStep, out _);

    /// <param name="counts">What became of the effects asked for in the range.</param>
    public static float[] Render(IReadOnlyList<AudioEvent> events, int fromStep, int toStep, out MixerCounts counts)
    {
        var mixer = new Mixer();
        var before = mixer.Counts;
        var output = new float[Math.Max(0, toStep - fromStep) * Mixer.SamplesPerStep];
        var voices = new Dictionary<int, int>();
        var skipped = new float[Mixer.SamplesPerStep];
        int next = 0;
        for (int step = 0; step < toStep; step++)
        {
            for (; next < events.Count && events[next].Step <= step; next++) Apply(mixer, events[next], voices);
            if (step < fromStep)
            {
                mixer.Render(skipped);
                continue;
            }
            if (step == fromStep) before = mixer.Counts;
            mixer.Render(output.AsSpan((step - fromStep) * Mixer.SamplesPerStep, Mixer.SamplesPerStep));
        }
        counts = mixer.Counts.Since(before);
        return output;
    }

    private static void Apply(Mixer mixer, AudioEvent e, Dictionary<int, int> voices)
    {
        switch (e.Kind)
        {
            case AudioEventKind.OneShot:
                mixer.Play(e.Clip!, e.Volume, e.Variation, e.Step * Mixer.StepSeconds);
                break;
            case AudioEventKind.MusicStart:
                voices[e.Voice] = mixer.StartMusic(e.Clip!, e.Volume, e.Loop);
                break;
            case AudioEventKind.MusicVolume when voices.TryGetValue(e.Voice, out int id):
                mixer.SetMusicVolume(id, e.Volume);
                break;
            case AudioEventKind.MusicStop when voices.Remove(e.Voice, out int id):
                mixer.StopMusic(id);
                break;
        }
    }

    /// <summary>
    /// Every effect and music start added up as it is, with no mixer: each at its volume and the clip's level, in
    /// phase, none dropped or limited. What the sound card would be sent without one.
    /// </summary>
    public static float[] Unmixed(IReadOnlyList<AudioEvent> events, int fromStep, int toStep)
    {
        var output = new float[Math.Max(0, toStep - fromStep) * Mixer.SamplesPerStep];
        var music = new Dictionary<int, (AudioEvent Start, float Volume, int From)>();
        void AddMusic(AudioEvent start, float volume, int from, int to)
        {
            var s = start.Clip!.Samples;
            for (int i = Math.Max(from, 0); i < Math.Min(to, output.Length); i++)
            {
                long k = (long)(i + fromStep * Mixer.SamplesPerStep) - start.Step * (long)Mixer.SamplesPerStep;
                if (k < 0 || (!start.Loop && k >= s.Length)) continue;
                output[i] += s[(int)(k % s.Length)] * volume * start.Clip.Mix.Gain;
            }
        }
        int Offset(int step) => (step - fromStep) * Mixer.SamplesPerStep;
        foreach (var e in events)
        {
            if (e.Step >= toStep) break;
            switch (e.Kind)
            {
                case AudioEventKind.OneShot:
                    var s = e.Clip!.Samples;
                    float gain = e.Volume * e.Clip.Mix.Gain;
                    int at = Offset(e.Step);
                    for (int k = Math.Max(0, -at); k < s.Length && at + k < output.Length; k++) output[at + k] += s[k] * gain;
                    break;
                case AudioEventKind.MusicStart:
                    music[e.Voice] = (e, e.Volume, Offset(e.Step));
                    break;
                case AudioEventKind.MusicVolume or AudioEventKind.MusicStop when music.TryGetValue(e.Voice, out var m):
                    AddMusic(m.Start, m.Volume, m.From, Offset(e.Step));
                    if (e.Kind == AudioEventKind.MusicStop) music.Remove(e.Voice);
                    else music[e.Voice] = (m.Start, e.Volume, Offset(e.Step));
                    break;
            }
        }
        foreach (var m in music.Values) AddMusic(m.Start, m.Volume, m.From, output.Length);
        return output;
    }
}
