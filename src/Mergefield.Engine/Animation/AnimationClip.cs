using System.Numerics;

namespace Mergefield.Engine.Animation;

/// <summary>One key of a part: local offsets at a time, blended linearly toward the next key.</summary>
public readonly record struct PartKey(float Time, Vector3 Position, Vector3 Rotation, Vector3 Scale);

/// <summary>
/// A named motion of a length in seconds, looping or holding its last pose. The pose is either a function of
/// time (procedural) or keys per named part: position offset, rotation offset in Euler degrees, scale multiplier.
/// </summary>
public sealed class AnimationClip
{
    private readonly Action<float, PoseWriter>? _pose;
    private readonly List<(string Part, List<PartKey> Keys)> _tracks = new();
    private string[]? _partNames;

    /// <summary>
    /// A procedural clip: the function writes the offsets of its parts for a time in 0..length. It depends on the
    /// time alone: an animator holding a pose (a one-shot at its end, a paused one) keeps what it wrote and does not ask again.
    /// </summary>
    public AnimationClip(string name, float length, bool loop, Action<float, PoseWriter> pose)
        : this(name, length, loop)
    {
        _pose = pose ?? throw new ArgumentNullException(nameof(pose));
    }

    /// <summary>A keyed clip; add keys with <see cref="AddKey"/>.</summary>
    public AnimationClip(string name, float length, bool loop)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        if (!float.IsFinite(length) || length < 0f) throw new ArgumentOutOfRangeException(nameof(length), "Clip length must be finite and not negative.");
        this.Name = name;
        this.Length = length;
        this.Loop = loop;
    }

    public string Name { get; }
    public float Length { get; }
    public bool Loop { get; }

    /// <summary>Moves on with every key added: a pose kept for a time of the clip stands only while it stands.</summary>
    internal int Edits { get; private set; }

    /// <summary>Adds a key for a part; keys of a part may be added in any order.</summary>
    public AnimationClip AddKey(string part, float time, Vector3 position, Vector3 rotation, Vector3? scale = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(part);
        if (!float.IsFinite(time)) throw new ArgumentOutOfRangeException(nameof(time));
        List<PartKey>? keys = null;
        foreach (var (p, k) in _tracks)
            if (p == part) keys = k;
        if (keys is null)
        {
            keys = new List<PartKey>();
            _tracks.Add((part, keys));
        }
        var key = new PartKey(time, position, rotation, scale ?? Vector3.One);
        int i = keys.Count;
        while (i > 0 && keys[i - 1].Time > time) i--;
        keys.Insert(i, key);
        _partNames = null;
        Edits++;
        return this;
    }

    // Poses are sampled at this many even steps over the clip to learn the parts it moves.
    private const int NameSamples = 8;

    /// <summary>
    /// The names of the parts the clip moves: its keyed parts, and those its pose writes at even steps over its
    /// length. Found once per clip; a clip is shared by every animator that plays it.
    /// </summary>
    internal IReadOnlyList<string> PartNames
    {
        get
        {
            var known = _partNames;
            if (known is not null) return known;
            var names = new List<string>();
            var writer = new PoseWriter(names);
            for (int i = 0; i <= NameSamples; i++) Sample(Length * i / NameSamples, writer);
            // Several worlds may ask at once; each finds the same names.
            return _partNames = names.ToArray();
        }
    }

    /// <summary>The clip time for an elapsed playing time: wrapped when looping, held at the end otherwise.</summary>
    public float WrapTime(float elapsed)
    {
        if (Length <= 0f) return 0f;
        if (!Loop) return Math.Clamp(elapsed, 0f, Length);
        // Already inside the loop (every frame but the one that wraps): the remainder is the time itself, and a
        // float remainder is a call into the runtime.
        if (elapsed >= 0f && elapsed < Length) return elapsed;
        float t = elapsed % Length;
        return t < 0f ? t + Length : t;
    }

    /// <summary>Writes the pose at a clip time.</summary>
    public void Sample(float time, PoseWriter writer)
    {
        _pose?.Invoke(time, writer);
        for (int i = 0; i < _tracks.Count; i++)
        {
            var (part, keys) = _tracks[i];
            if (keys.Count == 0) continue;
            int k = 0;
            while (k < keys.Count - 1 && keys[k + 1].Time <= time) k++;
            var a = keys[k];
            var b = k + 1 < keys.Count ? keys[k + 1] : a;
            float span = b.Time - a.Time;
            float u = span > 0f ? Math.Clamp((time - a.Time) / span, 0f, 1f) : 0f;
            writer.SetPosition(part, Vector3.Lerp(a.Position, b.Position, u));
            writer.SetRotation(part, Vector3.Lerp(a.Rotation, b.Rotation, u));
            writer.SetScale(part, Vector3.Lerp(a.Scale, b.Scale, u));
        }
    }

    public override string ToString() => Name;
}
