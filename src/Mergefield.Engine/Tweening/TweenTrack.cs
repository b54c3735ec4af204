using System.Numerics;
using Mergefield.Engine.Mathematics;

namespace Mergefield.Engine.Tweening;

/// <summary>What a tween changes: captures its start value when the tween starts and applies an eased progress.</summary>
internal abstract class TweenTrack
{
    /// <summary>Reads the start value; called once, when the tween's delay is over.</summary>
    public abstract void Begin();

    /// <summary>Sets the value for an eased progress (0 = start, 1 = end; back and elastic eases go beyond).</summary>
    public abstract void Apply(float progress);

    /// <summary>Sets the exact end value.</summary>
    public virtual void Finish() => Apply(1f);

    /// <summary>How far the value travels from start to end, for speed-based tweens; negative when speed makes no sense.</summary>
    public abstract float Distance { get; }
}

/// <summary>A delayed call changes nothing.</summary>
internal sealed class NoTrack : TweenTrack
{
    public static readonly NoTrack Instance = new();
    public override void Begin() { }
    public override void Apply(float progress) { }
    public override float Distance => -1f;
}

internal sealed class FloatTrack(Func<float> get, Action<float> set, float end) : TweenTrack
{
    private float _start;
    public override void Begin() => _start = get();
    public override void Apply(float progress) => set(_start + (end - _start) * progress);
    public override void Finish() => set(end);
    public override float Distance => MathF.Abs(end - _start);
}

internal sealed class Vector2Track(Func<Vector2> get, Action<Vector2> set, Vector2 end) : TweenTrack
{
    private Vector2 _start;
    public override void Begin() => _start = get();
    public override void Apply(float progress) => set(_start + (end - _start) * progress);
    public override void Finish() => set(end);
    public override float Distance => Vector2.Distance(_start, end);
}

internal sealed class Vector3Track(Func<Vector3> get, Action<Vector3> set, Vector3 end) : TweenTrack
{
    private Vector3 _start;
    public override void Begin() => _start = get();
    public override void Apply(float progress) => set(_start + (end - _start) * progress);
    public override void Finish() => set(end);
    public override float Distance => Vector3.Distance(_start, end);
}

/// <summary>64-bit values (coin counts): interpolated in double precision and rounded, so large balances stay exact at the ends.</summary>
internal sealed class LongTrack(Func<long> get, Action<long> set, long end) : TweenTrack
{
    private long _start;
    public override void Begin() => _start = get();
    public override void Apply(float progress)
    {
        double v = _start + ((double)end - _start) * progress;
        set(v >= long.MaxValue ? long.MaxValue : v <= long.MinValue ? long.MinValue : (long)Math.Round(v, MidpointRounding.AwayFromZero));
    }
    public override void Finish() => set(end);
    public override float Distance => (float)Math.Abs((double)end - _start);
}

/// <summary>Rotations always turn the shorter way round; distance is the turn angle in degrees.</summary>
internal sealed class QuaternionTrack(Func<Quaternion> get, Action<Quaternion> set, Quaternion end) : TweenTrack
{
    private Quaternion _start;
    private readonly Quaternion _end = Quaternion.Normalize(end);
    public override void Begin() => _start = Quaternion.Normalize(get());
    public override void Apply(float progress) => set(Quaternion.Normalize(Mathx.SlerpShortest(_start, _end, progress)));
    public override void Finish() => set(_end);
    public override float Distance
    {
        get
        {
            float dot = MathF.Min(1f, MathF.Abs(Quaternion.Dot(_start, _end)));
            return 2f * MathF.Acos(dot) * Mathx.Rad2Deg;
        }
    }
}
