using Mergefield.Engine.Mathematics;
using Mergefield.Engine.Scenes;

namespace Mergefield.Engine.Animation;

/// <summary>
/// Plays clips as named states on layers. Layer 0 is the base and always counts fully; a higher layer blends its
/// parts over the lower ones by its weight (0 unless set). Asking for the state already playing on a layer leaves
/// it running; a one-shot state that has finished starts again. Poses are written in LateUpdate; a disabled animator writes nothing, so the last pose stays.
/// </summary>
public sealed class Animator : Behaviour, IChangeWatcher
{
    private sealed class Layer
    {
        public string? State;
        public AnimationClip? Clip;
        public float Time;
        public float Weight;
        public bool JustEntered;

        // What the layer sampled last frame: a clip is a function of its time, so the same clip at the same time by
        // the same weight writes the very same offsets again.
        // That is the rule a clip keeps (Hosting/EngineRules.md, rule 5).
        public AnimationClip? SampledClip;
        public float SampledTime, SampledWeight;

        public Layer Copy() => new() { State = State, Clip = Clip, Time = Time, Weight = Weight, JustEntered = JustEntered };

        /// <summary>Notes what the layer samples this frame; true when it is what it sampled last frame, to the bit.</summary>
        public bool SampleAgain(AnimationClip? clip, float time, float weight)
        {
            bool same = ReferenceEquals(clip, SampledClip) && Mathx.SameBits(time, SampledTime) && Mathx.SameBits(weight, SampledWeight);
            SampledClip = clip;
            SampledTime = time;
            SampledWeight = weight;
            return same;
        }
    }

    private Dictionary<string, AnimationClip> _states = new();
    private List<AnimationClip> _clips = new();
    private List<Layer> _layers = new() { new Layer { Weight = 1f } };
    // A part's place in the flat array of parts, or -1 where the model lacks one.
    private Dictionary<string, int> _partsByName = new();
    private AnimatedPart[] _parts = [];
    private int _partCount;
    // The names of the parts the clips move, gathered when the animator wakes: room for them all is made then, so that
    // a clip's first pose in the middle of a fight makes nothing. A part joins the written ones only when a clip first moves it.
    private HashSet<string> _namesAhead = new();
    private PoseWriter _writer;
    private float _speed = 1f;
    // The parts in the order the clips asked for them last frame, by name: a clip asks for the same names in the same
    // order every frame, so a part is found by comparing one reference instead of hashing its name.
    private const int AskedSlots = 16;
    private string?[] _askedNames = new string?[AskedSlots];
    private int[] _askedParts = new int[AskedSlots];
    private int _asked;
    // The layers sampled last frame are in the parts' offsets (false until a first pose, and in a fresh copy).
    private bool _sampled;
    private int _sampledLayers;
    // Resting: the last frame sampled nothing and wrote nothing, and the next would do the same (every layer holds a
    // one-shot at its end), so the LateUpdate loop passes this animator by until a state, weight or speed changes or
    // one of its parts is moved by someone else (it watches every part's moves). Never, when a part is shared with
    // another animator (Hosting/EngineRules.md, rule 6).
    private bool _resting;
    private bool _sharesParts;

    public Animator() => _writer = new PoseWriter(this);

    /// <summary>Playback rate of every layer; 0 holds the pose.</summary>
    public float Speed
    {
        get => _speed;
        set
        {
            _speed = float.IsFinite(value) ? value : throw new ArgumentOutOfRangeException(nameof(value), "Speed must be finite.");
            PoseInputChanged();
        }
    }

    public IReadOnlyList<AnimationClip> Clips => _clips;

    public int LayerCount => _layers.Count;

    /// <summary>Adds a clip as a state of its own name, or of the given name.</summary>
    public Animator AddClip(AnimationClip clip, string? stateName = null)
    {
        ArgumentNullException.ThrowIfNull(clip);
        if (!_clips.Contains(clip)) _clips.Add(clip);
        _states[stateName ?? clip.Name] = clip;
        if (Awoken) MakePartsAhead(clip);
        return this;
    }

    protected internal override void Awake()
    {
        for (int i = 0; i < _clips.Count; i++) MakePartsAhead(_clips[i]);
    }

    protected internal override void OnCloned()
    {
        base.OnCloned();
        // A copy plays on its own: its own states and layers, and parts of its own tree, made when it wakes.
        _states = new Dictionary<string, AnimationClip>(_states);
        _clips = new List<AnimationClip>(_clips);
        _layers = _layers.ConvertAll(l => l.Copy());
        _partsByName = new Dictionary<string, int>();
        _parts = [];
        _partCount = 0;
        _namesAhead = new HashSet<string>();
        _writer = new PoseWriter(this);
        _askedNames = new string?[AskedSlots];
        _askedParts = new int[AskedSlots];
        _sampled = false;
        _resting = false;
        _sharesParts = false;
    }

    private void MakePartsAhead(AnimationClip clip)
    {
        var names = clip.PartNames;
        for (int i = 0; i < names.Count; i++) _namesAhead.Add(names[i]);
        _partsByName.EnsureCapacity(_namesAhead.Count);
        if (_parts.Length < _namesAhead.Count) Array.Resize(ref _parts, _namesAhead.Count);
    }

    public bool HasState(string stateName) => _states.ContainsKey(stateName);

    /// <summary>Starts a state on a layer from its beginning, unless it is the state still playing there.</summary>
    public void Play(string stateName, int layer = 0)
    {
        ArgumentNullException.ThrowIfNull(stateName);
        ArgumentOutOfRangeException.ThrowIfNegative(layer);
        if (!_states.TryGetValue(stateName, out var clip))
        {
            World.Log.Warning($"Animator on '{Name}' has no state '{stateName}'.");
            return;
        }
        var l = LayerAt(layer);
        if (l.State == stateName && !IsFinished(l)) return;
        l.State = stateName;
        l.Clip = clip;
        l.Time = 0f;
        l.JustEntered = true;
        PoseInputChanged();
        StateStarted?.Invoke(stateName, layer);
    }

    /// <summary>A state began playing from its start on a layer (the state's name, the layer).</summary>
    public event Action<string, int>? StateStarted;

    public void SetLayerWeight(int layer, float weight)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(layer);
        if (layer == 0) return; // the base layer always counts fully
        LayerAt(layer).Weight = float.IsFinite(weight) ? Math.Clamp(weight, 0f, 1f) : 0f;
        PoseInputChanged();
    }

    public float GetLayerWeight(int layer)
    {
        if (layer == 0) return 1f;
        return layer > 0 && layer < _layers.Count ? _layers[layer].Weight : 0f;
    }

    /// <summary>Length in seconds of the clip of that name (or state name); 0 when there is none.</summary>
    public float GetClipLength(string clipName)
    {
        for (int i = 0; i < _clips.Count; i++)
            if (_clips[i].Name == clipName) return _clips[i].Length;
        return _states.TryGetValue(clipName, out var c) ? c.Length : 0f;
    }

    /// <summary>The state playing on a layer, or none.</summary>
    public string? GetCurrentStateName(int layer = 0) => layer >= 0 && layer < _layers.Count ? _layers[layer].State : null;

    public bool IsPlaying(string stateName, int layer = 0) => GetCurrentStateName(layer) == stateName;

    /// <summary>Seconds the current state of a layer has played, at the animator's speed.</summary>
    public float GetStateTime(int layer = 0) => layer >= 0 && layer < _layers.Count ? _layers[layer].Time : 0f;

    /// <summary>True when a non-looping state has reached its end (and holds its last pose).</summary>
    public bool IsFinished(int layer = 0)
    {
        if (layer < 0 || layer >= _layers.Count) return true;
        return IsFinished(_layers[layer]);
    }

    private static bool IsFinished(Layer l) => l.Clip is null || (!l.Clip.Loop && l.Time >= l.Clip.Length);

    private Layer LayerAt(int index)
    {
        while (_layers.Count <= index) _layers.Add(new Layer());
        return _layers[index];
    }

    /// <summary>
    /// The place of the part of that name in <see cref="PartAt"/>, or -1: this object or its first descendant of the
    /// name, looked up the first time a clip moves it; its rest is the pose of that moment.
    /// </summary>
    internal int Part(string partName)
    {
        int k = _asked++;
        if (k >= AskedSlots) return FindOrMakePart(partName);
        if (ReferenceEquals(_askedNames[k], partName)) return _askedParts[k];
        var found = FindOrMakePart(partName);
        _askedNames[k] = partName;
        _askedParts[k] = found;
        return found;
    }

    internal ref AnimatedPart PartAt(int index) => ref _parts[index];

    private int FindOrMakePart(string partName)
    {
        if (_partsByName.TryGetValue(partName, out int p)) return p;
        var t = FindPart(partName);
        p = -1;
        if (t is not null)
        {
            if (_partCount == _parts.Length) Array.Resize(ref _parts, Math.Max(4, _partCount * 2));
            p = _partCount++;
            _parts[p] = new AnimatedPart(t);
            // A removed animator stops watching its parts: a part watched by no other is this one's alone.
            if (t.WatchedByAnother(this)) _sharesParts = true;
            t.Watch(this, Change.Moves);
        }
        _partsByName[partName] = p;
        return p;
    }

    private Transform? FindPart(string partName) => GameObject.Name == partName ? Transform : Transform.Find(partName);

    protected internal override void LateUpdate() => Evaluate(World.Time.DeltaTime);

    /// <summary>Advances every layer by the frame time and writes the blended pose.</summary>
    private void Evaluate(float deltaTime)
    {
        for (int i = 0; i < _layers.Count; i++)
        {
            var l = _layers[i];
            // A state just entered shows its first pose before time starts running.
            if (l.Clip is not null && !l.JustEntered) l.Time += deltaTime * _speed;
            l.JustEntered = false;
            if (l.Clip is not { Length: > 0f } c) continue;
            if (!c.Loop) l.Time = Math.Clamp(l.Time, 0f, c.Length);
            else if (l.Time >= c.Length || l.Time < 0f) l.Time = c.WrapTime(l.Time); // keeps long loops precise
        }
        bool still = PoseAsLastFrame();
        if (!still)
        {
            // A clip that throws halfway leaves offsets that are not its pose: sampled again next frame.
            _sampled = false;
            Sample();
            _sampled = true;
        }
        // Parts found during sampling were added to the list; all of them are written, untouched ones at rest.
        var parts = _parts;
        for (int i = 0; i < _partCount; i++)
            if (parts[i].Apply()) still = false;
        if (still && HoldsAtEnd())
        {
            _resting = true;
            World.Lifecycle.SetLateUpdateResting(this, true);
        }
    }

    /// <summary>
    /// True when the next frame's step of time leaves every layer where it is: each plays a one-shot held at its end
    /// and time can only run forward. Then a frame that sampled and wrote nothing is followed by another such frame.
    /// </summary>
    private bool HoldsAtEnd()
    {
        if (_sharesParts || !(_speed > 0f)) return false;
        for (int i = 0; i < _layers.Count; i++)
        {
            var l = _layers[i];
            if (l.Clip is not { } c) continue;
            if (c.Loop || !(c.Length > 0f) || l.Time != c.Length || l.JustEntered) return false;
        }
        return true;
    }

    void IChangeWatcher.Changed(Transform where, Change what) => PoseInputChanged();

    protected internal override void OnDetachedFromWorld()
    {
        base.OnDetachedFromWorld();
        for (int i = 0; i < _partCount; i++) _parts[i].Transform.Unwatch(this);
    }

    /// <summary>What the pose is made from may have changed: a resting animator evaluates again from this frame on.</summary>
    private void PoseInputChanged()
    {
        if (!_resting) return;
        _resting = false;
        World.Lifecycle.SetLateUpdateResting(this, false);
    }

    /// <summary>
    /// True when every layer samples what it sampled last frame (a one-shot held at its end, a paused animator):
    /// the parts' offsets from last frame are this frame's, so nothing is sampled again.
    /// </summary>
    private bool PoseAsLastFrame()
    {
        bool same = _sampled && _sampledLayers == _layers.Count;
        for (int i = 0; i < _layers.Count; i++)
        {
            var l = _layers[i];
            float w = i == 0 ? 1f : l.Weight;
            bool counts = l.Clip is not null && w > 0f;
            // Every layer notes what it samples now, so that next frame compares against this one.
            if (!l.SampleAgain(counts ? l.Clip : null, counts ? l.Clip!.WrapTime(l.Time) : 0f, counts ? w : 0f)) same = false;
        }
        _sampledLayers = _layers.Count;
        return same;
    }

    private void Sample()
    {
        var parts = _parts;
        for (int i = 0; i < _partCount; i++) parts[i].Reset();
        _asked = 0;
        var poses = World.Poses;
        for (int i = 0; i < _layers.Count; i++)
        {
            var l = _layers[i];
            if (l.SampledClip is not { } clip) continue;
            _writer.Weight = l.SampledWeight;
            // A pose another animator sampled is played from its calls; else the clip's calls are noted as it makes them.
            if (poses.TryPlay(clip, l.SampledTime, _writer)) continue;
            var noted = poses.Begin(clip, l.SampledTime);
            _writer.Noting = noted;
            try
            {
                clip.Sample(l.SampledTime, _writer);
            }
            finally
            {
                _writer.Noting = null;
            }
            PoseMemo.Keep(noted, clip, l.SampledTime);
        }
    }
}
