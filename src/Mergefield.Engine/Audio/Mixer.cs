namespace Mergefield.Engine.Audio;

/// <summary>
/// Mixes the game's sound into one mono stream: the effects on a bus of their own with a limiter, the music under
/// them, and a last limiter so nothing leaves above <see cref="CeilingDb"/>. Rules for effects, decided in world time
/// (seconds the caller gives, a step's time) so a recording mixed later makes the choices the window made:
/// - a clip starts at most once per its <see cref="ClipMix.MinGap"/>; sooner starts are dropped;
/// - at most <see cref="ClipMix.Voices"/> copies of a clip sound; a further start fades the oldest out;
/// - a cue that replaces others fades theirs started with it out and drops theirs that follow within its
///   <see cref="ClipMix.ReplacesFor"/>;
/// - nothing is cut: a voice that must go fades out over <see cref="FadeSeconds"/>, music changes ramp.
/// Thread-safe: the game calls in from its thread, the sound card's thread renders.
/// </summary>
public sealed class Mixer
{
    public const int SampleRate = 44100;

    /// <summary>The world's fixed step; a recording is mixed a step at a time.</summary>
    public const double StepSeconds = 1.0 / 60.0;

    public const int SamplesPerStep = 735;

    /// <summary>How long a voice takes to fade when it must make room.</summary>
    public const float FadeSeconds = 0.006f;

    /// <summary>Cues this close together are heard as one moment (a new grade's cue and the merge that made it).</summary>
    public const double TogetherSeconds = 0.1;

    public const float CeilingDb = -1.1f;

    /// <summary>The effects bus's level: room for a few cues at once before its limiter works.</summary>
    public const float EffectsGain = 0.6f;

    public const float EffectsCeilingDb = -2.5f;

    private const int EffectVoices = 64;
    private const int MusicVoices = 4;
    private const float MusicRampSeconds = 0.03f;

    private readonly object _sync = new();
    private readonly MixerVoice[] _effects = new MixerVoice[EffectVoices];
    private readonly MixerVoice[] _music = new MixerVoice[MusicVoices];
    private readonly Dictionary<AudioClip, CueHistory> _byClip = new(ReferenceEqualityComparer.Instance);
    private readonly List<CueHistory> _histories = new();
    private readonly Limiter _effectsLimiter = new(EffectsCeilingDb, SampleRate);
    private readonly Limiter _master = new(CeilingDb, SampleRate);
    private readonly Action<int> _fadeOut;
    private float[] _effectsBus = new float[2048];
    private float[] _musicBus = new float[2048];
    private int _nextId = 1;
    private MixerCounts _counts;
    private long _rendered;

    public Mixer()
    {
        for (int i = 0; i < _effects.Length; i++) _effects[i] = new MixerVoice();
        for (int i = 0; i < _music.Length; i++) _music[i] = new MixerVoice();
        _fadeOut = FadeOut;
    }

    /// <summary>What became of the effects asked for.</summary>
    public MixerCounts Counts
    {
        get
        {
            lock (_sync) return _counts;
        }
    }

    /// <summary>Samples mixed so far (the sound card's clock).</summary>
    public long Rendered
    {
        get
        {
            lock (_sync) return _rendered;
        }
    }

    /// <summary>Effect voices sounding now (fading ones included).</summary>
    public int ActiveEffects
    {
        get
        {
            lock (_sync)
            {
                int n = 0;
                foreach (var v in _effects)
                    if (v.IsActive) n++;
                return n;
            }
        }
    }

    /// <summary>Starts an effect unless the rules drop it; true when it sounds.</summary>
    /// <param name="time">The world's time of the request in seconds (its step's).</param>
    public bool Play(AudioClip clip, float volume, SoundVariation variation, double time)
    {
        ArgumentNullException.ThrowIfNull(clip);
        lock (_sync)
        {
            _counts.Asked++;
            var mix = clip.Mix;
            var history = History(clip);
            // A step's time is a sixtieth of a second counted in doubles; a gap of exactly three steps is 50 ms.
            if (time - history.LastStart < mix.MinGap - 1e-6)
            {
                _counts.TooSoon++;
                return false;
            }
            if (IsReplacedAt(clip, time))
            {
                _counts.Replaced++;
                return false;
            }
            var voice = clip.SampleCount > 0 && volume > 0f ? Free(_effects) : null;
            if (voice is null)
            {
                _counts.Silent++;
                return false;
            }
            history.Forget(time);
            if (history.Count >= mix.Voices)
            {
                FadeOut(history.TakeOldest());
                _counts.MadeRoom++;
            }
            var replaces = mix.Replaces;
            for (int i = 0; i < replaces.Count; i++)
                if (_byClip.TryGetValue(replaces[i], out var theirs)) theirs.TakeSince(time - TogetherSeconds, _fadeOut);
            int id = _nextId++;
            voice.Start(id, clip, volume * variation.Gain * mix.Gain, variation.Pitch, loop: false, SampleRate);
            history.Add(id, time, time + clip.Length / variation.Pitch);
            _counts.Started++;
            return true;
        }
    }

    /// <summary>
    /// Starts a voice that the caller steers (music) and returns its id (never 0; with every voice taken the id plays
    /// nothing). A looping one plays on the music bus; one that plays once (a popup's own sound) is an effect and
    /// joins the effects bus, outside the rules for effects.
    /// </summary>
    public int StartMusic(AudioClip clip, float volume, bool loop)
    {
        ArgumentNullException.ThrowIfNull(clip);
        lock (_sync)
        {
            int id = _nextId++;
            var voice = Free(loop ? _music : _effects);
            if (voice is null || clip.SampleCount == 0) return id;
            voice.Start(id, clip, volume * clip.Mix.Gain, 1f, loop, SampleRate);
            return id;
        }
    }

    public void SetMusicVolume(int id, float volume) => Steer(id, v => v.RampTo(volume * v.ClipGain, Samples(MusicRampSeconds), thenStop: false));

    /// <summary>Fades a music voice out; unknown ids are ignored.</summary>
    public void StopMusic(int id) => Steer(id, static v => v.RampTo(0f, Samples(MusicRampSeconds), thenStop: true));

    private void Steer(int id, Action<MixerVoice> change)
    {
        lock (_sync)
        {
            int i = Find(_music, id);
            if (i >= 0) change(_music[i]);
            else if ((i = Find(_effects, id)) >= 0) change(_effects[i]);
        }
    }

    /// <summary>Fills <paramref name="output"/> with the next samples of the mix.</summary>
    public void Render(Span<float> output)
    {
        lock (_sync)
        {
            int n = output.Length;
            if (_effectsBus.Length < n)
            {
                _effectsBus = new float[n];
                _musicBus = new float[n];
            }
            var effects = _effectsBus.AsSpan(0, n);
            var music = _musicBus.AsSpan(0, n);
            effects.Clear();
            music.Clear();
            foreach (var v in _effects)
                if (v.IsActive) v.MixInto(effects);
            foreach (var v in _music)
                if (v.IsActive) v.MixInto(music);
            for (int i = 0; i < n; i++) effects[i] *= EffectsGain;
            _effectsLimiter.Process(effects);
            for (int i = 0; i < n; i++) output[i] = effects[i] + music[i];
            _master.Process(output);
            _rendered += n;
        }
    }

    private CueHistory History(AudioClip clip)
    {
        if (_byClip.TryGetValue(clip, out var h)) return h;
        h = new CueHistory(clip);
        _byClip[clip] = h;
        _histories.Add(h);
        return h;
    }

    // Dropped when a cue that replaces it has just started.
    private bool IsReplacedAt(AudioClip clip, double time)
    {
        foreach (var h in _histories)
        {
            if (time - h.LastStart >= h.Clip.Mix.ReplacesFor) continue;
            var replaces = h.Clip.Mix.Replaces;
            for (int i = 0; i < replaces.Count; i++)
                if (ReferenceEquals(replaces[i], clip)) return true;
        }
        return false;
    }

    private void FadeOut(int id)
    {
        int i = Find(_effects, id);
        if (i < 0) return;
        _counts.Faded++;
        // Not heard yet (asked for in the same step): it goes without a sound.
        if (_effects[i].HasSounded) _effects[i].RampTo(0f, Samples(FadeSeconds), thenStop: true);
        else _effects[i].Stop();
    }

    private static MixerVoice? Free(MixerVoice[] voices)
    {
        foreach (var v in voices)
            if (!v.IsActive) return v;
        return null;
    }

    private static int Find(MixerVoice[] voices, int id)
    {
        if (id == 0) return -1;
        for (int i = 0; i < voices.Length; i++)
            if (voices[i].Id == id) return i;
        return -1;
    }

    private static int Samples(float seconds) => (int)MathF.Round(seconds * SampleRate);
}

/// <summary>
/// Effects asked of the mixer and what became of them: started, or dropped as too soon after the last, replaced by a
/// cue just started, or silent (an empty clip, no volume, every voice busy). Made room: starts that faded the oldest
/// copy of their clip; faded: voices faded out early for any reason.
/// </summary>
public record struct MixerCounts(int Asked, int Started, int TooSoon, int Replaced, int Silent, int MadeRoom, int Faded)
{
    /// <summary>What happened since an earlier reading.</summary>
    public readonly MixerCounts Since(MixerCounts earlier) => new(Asked - earlier.Asked, Started - earlier.Started, TooSoon - earlier.TooSoon,
        Replaced - earlier.Replaced, Silent - earlier.Silent, MadeRoom - earlier.MadeRoom, Faded - earlier.Faded);
}
