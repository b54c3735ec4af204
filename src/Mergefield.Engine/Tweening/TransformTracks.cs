using System.Numerics;
using Mergefield.Engine.Mathematics;
using Mergefield.Engine.Scenes;

namespace Mergefield.Engine.Tweening;

/// <summary>Moves to a world point along <c>jumps</c> parabolic hops of the given height above the straight line.</summary>
internal sealed class JumpTrack : TweenTrack
{
    private Transform? _transform;
    private Vector3 _start, _end;
    private float _power;
    private int _jumps;

    public JumpTrack Init(Transform transform, Vector3 end, float power, int jumps)
    {
        _transform = transform;
        _end = end;
        _power = power;
        _jumps = jumps;
        return this;
    }

    public override void Begin() => _start = _transform!.Position;

    public override void Apply(float progress)
    {
        float p = Mathx.Clamp01(progress);
        float hop = p * _jumps;
        float f = hop - MathF.Floor(hop);
        // 4f(1-f) peaks at exactly 1 halfway through each hop and is 0 where hops meet.
        float lift = _power * 4f * f * (1f - f);
        _transform!.Position = Vector3.Lerp(_start, _end, p) + new Vector3(0f, lift, 0f);
    }

    public override void Finish() => _transform!.Position = _end;

    public override float Distance => Vector3.Distance(_start, _end);

    public override void Clear() => _transform = null;
}

/// <summary>
/// Shakes the local rotation around where it started: <c>vibrato</c> shakes per second of Euler offsets of
/// <c>strength</c> degrees, each turning away from the last by up to <c>randomness</c> degrees, fading out
/// when asked, and ending back at the start rotation.
/// </summary>
internal sealed class ShakeRotationTrack : TweenTrack
{
    private Transform? _transform;
    private GameRandom? _random;
    private float _strength;
    private float _randomness;
    private bool _fadeOut;
    // Key offsets: the start, one per shake, and back to zero at the end. The array is kept for the next shake.
    private Vector3[] _offsets = Array.Empty<Vector3>();
    private int _keys;
    private Quaternion _start;

    public ShakeRotationTrack Init(Transform transform, GameRandom random, float duration, float strength, int vibrato, float randomness, bool fadeOut)
    {
        _transform = transform;
        _random = random;
        _strength = strength;
        _randomness = randomness;
        _fadeOut = fadeOut;
        int shakes = ShakesOf(vibrato, duration);
        MakeRoom(shakes);
        _keys = shakes + 2;
        return this;
    }

    /// <summary>How many shakes a shake of this many per second over this long makes.</summary>
    public static int ShakesOf(int vibrato, float duration) => Math.Max(1, (int)MathF.Round(vibrato * duration));

    /// <summary>Makes room for the keys of a shake of this many shakes, kept for later ones.</summary>
    private void MakeRoom(int shakes)
    {
        if (_offsets.Length < shakes + 2) _offsets = new Vector3[shakes + 2];
    }

    public override void Begin()
    {
        _start = _transform!.LocalRotation;
        int last = _keys - 1;
        Vector3 dir = _random!.OnUnitSphere();
        for (int k = 1; k < last; k++)
        {
            if (k > 1) dir = Turn(-dir, _random.Range(-_randomness, _randomness) * Mathx.Deg2Rad);
            float amplitude = _fadeOut ? 1f - (k - 1) / (float)(last - 1) : 1f;
            _offsets[k] = dir * (_strength * amplitude);
        }
        _offsets[0] = Vector3.Zero;
        _offsets[last] = Vector3.Zero;
    }

    public override void Apply(float progress)
    {
        float x = Mathx.Clamp01(progress) * (_keys - 1);
        int k = Math.Min((int)x, _keys - 2);
        Vector3 offset = Vector3.Lerp(_offsets[k], _offsets[k + 1], x - k);
        _transform!.LocalRotation = Quaternion.Normalize(_start * Mathx.Euler(offset));
    }

    public override void Finish() => _transform!.LocalRotation = _start;

    public override float Distance => -1f;

    public override void Clear()
    {
        _transform = null;
        _random = null;
    }

    // Rotates a unit direction by an angle around a random axis at right angles to it.
    private Vector3 Turn(Vector3 dir, float radians)
    {
        Vector3 axis = Vector3.Cross(dir, _random!.OnUnitSphere());
        if (axis.LengthSquared() < 1e-8f) axis = Vector3.Cross(dir, MathF.Abs(dir.X) < 0.9f ? Vector3.UnitX : Vector3.UnitY);
        return Vector3.Normalize(Vector3.Transform(dir, Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), radians)));
    }
}
