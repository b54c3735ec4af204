using Mergefield.Engine.Scenes;

namespace Mergefield.Engine.Animation;

/// <summary>
/// Plays clips as named states on layers. Layer 0 is the base and always counts fully; a higher layer blends its
/// parts over the lower ones by its weight (0 unless set). Asking for the state already playing on a layer leaves
/// it running; a one-shot state that has finished starts again. Poses are written in LateUpdate; a disabled animator writes nothing, so the last pose stays.
/// </summary>
public sealed class Animator : Behaviour
{
    private sealed class Layer
    {
        public string? State;
        public AnimationClip? Clip;
        public float Time;
        public float Weight;
        public bool JustEntered;

        public Layer Copy() => new() { State = State, Clip = Clip, Time = Time, Weight = Weight, JustEntered = JustEntered };
    }

    private Dictionary<string, AnimationClip> _states = new();
    private List<AnimationClip> _clips = new();
    private List<Layer> _layers = new() { new Layer { Weight = 1f } };
    private Dictionary<string, AnimatedPart?> _partsByName = new();
    private List<AnimatedPart> _parts = new();
    // Parts the clips move, made when the animator wakes (none where the model lacks one), so that a clip's first
    // pose in the middle of a fight makes nothing. A part joins the written ones only when a clip first moves it.
    private Dictionary<string, AnimatedPart?> _madeAhead = new();
    private PoseWriter _writer;
    private float _speed = 1f;
    // The parts in the order the clips asked for them last frame, by name: a clip asks for the same names in the same
    // order every frame, so a part is found by comparing one reference instead of hashing its name.
    private const int AskedSlots = 16;
    private string?[] _askedNames = new string?[AskedSlots];
    private AnimatedPart?[] _askedParts = new AnimatedPart?[AskedSlots];
    private int _asked;

    public Animator() => _writer = new PoseWriter(this);

    /// <summary>Playback rate of every layer; 0 holds the pose.</summary>
    public float Speed
    {
        get => _speed;
        set => _speed = float.IsFinite(value) ? value : throw new ArgumentOutOfRangeException(nameof(value), "Speed must be finite.");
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
        _partsByName = new Dictionary<string, AnimatedPart?>();
        _parts = new List<AnimatedPart>();
        _madeAhead = new Dictionary<string, AnimatedPart?>();
        _writer = new PoseWriter(this);
        _askedNames = new string?[AskedSlots];
        _askedParts = new AnimatedPart?[AskedSlots];
    }

    private void MakePartsAhead(AnimationClip clip)
    {
        var names = clip.PartNames;
        for (int i = 0; i < names.Count; i++)
            if (!_madeAhead.ContainsKey(names[i]))
                _madeAhead[names[i]] = FindPart(names[i]) is { } t ? new AnimatedPart(t) : null;
        _partsByName.EnsureCapacity(_madeAhead.Count);
        _parts.Capacity = Math.Max(_parts.Capacity, _madeAhead.Count);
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
        StateStarted?.Invoke(stateName, layer);
    }

    /// <summary>A state began playing from its start on a layer (the state's name, the layer).</summary>
    public event Action<string, int>? StateStarted;

    public void SetLayerWeight(int layer, float weight)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(layer);
        if (layer == 0) return; // the base layer always counts fully
        LayerAt(layer).Weight = float.IsFinite(weight) ? Math.Clamp(weight, 0f, 1f) : 0f;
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
    /// The part of that name: this object or its first descendant of the name; looked up the first time a clip moves
    /// it. The part made ahead serves when it is still the one found; its rest is the pose of that moment.
    /// </summary>
    internal AnimatedPart? Part(string partName)
    {
        int k = _asked++;
        if (k >= AskedSlots) return FindOrMakePart(partName);
        if (ReferenceEquals(_askedNames[k], partName)) return _askedParts[k];
        var found = FindOrMakePart(partName);
        _askedNames[k] = partName;
        _askedParts[k] = found;
        return found;
    }

    private AnimatedPart? FindOrMakePart(string partName)
    {
        if (_partsByName.TryGetValue(partName, out var p)) return p;
        var t = FindPart(partName);
        if (t is null) p = null;
        else if (_madeAhead.TryGetValue(partName, out var ahead) && ahead is not null && ahead.Transform == t)
        {
            ahead.TakeRest();
            p = ahead;
        }
        else p = new AnimatedPart(t);
        _partsByName[partName] = p;
        if (p is not null) _parts.Add(p);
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
        for (int i = 0; i < _parts.Count; i++) _parts[i].Reset();
        _asked = 0;
        for (int i = 0; i < _layers.Count; i++)
        {
            var l = _layers[i];
            float w = i == 0 ? 1f : l.Weight;
            if (l.Clip is null || w <= 0f) continue;
            _writer.Weight = w;
            l.Clip.Sample(l.Clip.WrapTime(l.Time), _writer);
        }
        // Parts found during sampling were added to the list; all of them are written, untouched ones at rest.
        for (int i = 0; i < _parts.Count; i++) _parts[i].Apply();
    }
}
