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

/// <summary>Reads and writes the value a track animates. A struct, so the typed accessors of transforms and
/// images carry no closures: a tween of them allocates only itself and its track.</summary>
internal interface IValueAccess<T>
{
    T Get();
    void Set(T value);
}

/// <summary>The accessor of a caller's own getter and setter.</summary>
internal readonly struct DelegateAccess<T>(Func<T> get, Action<T> set) : IValueAccess<T>
{
    public T Get() => get();
    public void Set(T value) => set(value);
}

internal sealed class FloatTrack<TAccess>(TAccess access, float end) : TweenTrack where TAccess : struct, IValueAccess<float>
{
    private float _start;
    public override void Begin() => _start = access.Get();
    public override void Apply(float progress) => access.Set(_start + (end - _start) * progress);
    public override void Finish() => access.Set(end);
    public override float Distance => MathF.Abs(end - _start);
}

internal sealed class Vector2Track<TAccess>(TAccess access, Vector2 end) : TweenTrack where TAccess : struct, IValueAccess<Vector2>
{
    private Vector2 _start;
    public override void Begin() => _start = access.Get();
    public override void Apply(float progress) => access.Set(_start + (end - _start) * progress);
    public override void Finish() => access.Set(end);
    public override float Distance => Vector2.Distance(_start, end);
}

internal sealed class Vector3Track<TAccess>(TAccess access, Vector3 end) : TweenTrack where TAccess : struct, IValueAccess<Vector3>
{
    private Vector3 _start;
    public override void Begin() => _start = access.Get();
    public override void Apply(float progress) => access.Set(_start + (end - _start) * progress);
    public override void Finish() => access.Set(end);
    public override float Distance => Vector3.Distance(_start, end);
}

/// <summary>64-bit values (coin counts): interpolated in double precision and rounded, so large balances stay exact at the ends.</summary>
internal sealed class LongTrack<TAccess>(TAccess access, long end) : TweenTrack where TAccess : struct, IValueAccess<long>
{
    private long _start;
    public override void Begin() => _start = access.Get();
    public override void Apply(float progress)
    {
        double v = _start + ((double)end - _start) * progress;
        access.Set(v >= long.MaxValue ? long.MaxValue : v <= long.MinValue ? long.MinValue : (long)Math.Round(v, MidpointRounding.AwayFromZero));
    }
    public override void Finish() => access.Set(end);
    public override float Distance => (float)Math.Abs((double)end - _start);
}

/// <summary>Rotations always turn the shorter way round; distance is the turn angle in degrees.</summary>
internal sealed class QuaternionTrack<TAccess>(TAccess access, Quaternion end) : TweenTrack where TAccess : struct, IValueAccess<Quaternion>
{
    private Quaternion _start;
    private readonly Quaternion _end = Quaternion.Normalize(end);
    public override void Begin() => _start = Quaternion.Normalize(access.Get());
    public override void Apply(float progress) => access.Set(Quaternion.Normalize(Mathx.SlerpShortest(_start, _end, progress)));
    public override void Finish() => access.Set(_end);
    public override float Distance
    {
        get
        {
            float dot = MathF.Min(1f, MathF.Abs(Quaternion.Dot(_start, _end)));
            return 2f * MathF.Acos(dot) * Mathx.Rad2Deg;
        }
    }
}
