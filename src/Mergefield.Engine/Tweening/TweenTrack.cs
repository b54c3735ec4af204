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

    /// <summary>Lets go of what the track animated once its tween is over, so a spare track keeps nothing alive.</summary>
    public abstract void Clear();
}

/// <summary>A delayed call changes nothing.</summary>
internal sealed class NoTrack : TweenTrack
{
    public static readonly NoTrack Instance = new();
    public override void Begin() { }
    public override void Apply(float progress) { }
    public override float Distance => -1f;
    public override void Clear() { }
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

/// <summary>A track of one value between a start read at <see cref="Begin"/> and an end; made once and set anew
/// for every tween that uses it, since the runner reuses tracks.</summary>
internal abstract class ValueTrack<T, TAccess> : TweenTrack where TAccess : struct, IValueAccess<T> where T : struct
{
    private protected TAccess _access;
    private protected T _start, _end;

    public TweenTrack Init(TAccess access, T end)
    {
        _access = access;
        _end = end;
        return this;
    }

    public override void Begin() => _start = _access.Get();
    public override void Finish() => _access.Set(_end);
    public override void Clear() => _access = default;
}

internal sealed class FloatTrack<TAccess> : ValueTrack<float, TAccess> where TAccess : struct, IValueAccess<float>
{
    public override void Apply(float progress) => _access.Set(_start + (_end - _start) * progress);
    public override float Distance => MathF.Abs(_end - _start);
}

internal sealed class Vector2Track<TAccess> : ValueTrack<Vector2, TAccess> where TAccess : struct, IValueAccess<Vector2>
{
    public override void Apply(float progress) => _access.Set(_start + (_end - _start) * progress);
    public override float Distance => Vector2.Distance(_start, _end);
}

internal sealed class Vector3Track<TAccess> : ValueTrack<Vector3, TAccess> where TAccess : struct, IValueAccess<Vector3>
{
    public override void Apply(float progress) => _access.Set(_start + (_end - _start) * progress);
    public override float Distance => Vector3.Distance(_start, _end);
}

/// <summary>64-bit values (coin counts): interpolated in double precision and rounded, so large balances stay exact at the ends.</summary>
internal sealed class LongTrack<TAccess> : ValueTrack<long, TAccess> where TAccess : struct, IValueAccess<long>
{
    public override void Apply(float progress)
    {
        double v = _start + ((double)_end - _start) * progress;
        _access.Set(v >= long.MaxValue ? long.MaxValue : v <= long.MinValue ? long.MinValue : (long)Math.Round(v, MidpointRounding.AwayFromZero));
    }
    public override float Distance => (float)Math.Abs((double)_end - _start);
}

/// <summary>Rotations always turn the shorter way round; distance is the turn angle in degrees. The end is kept normalised.</summary>
internal sealed class QuaternionTrack<TAccess> : ValueTrack<Quaternion, TAccess> where TAccess : struct, IValueAccess<Quaternion>
{
    public override void Begin() => _start = Quaternion.Normalize(_access.Get());
    public override void Apply(float progress) => _access.Set(Quaternion.Normalize(Mathx.SlerpShortest(_start, _end, progress)));
    public override float Distance
    {
        get
        {
            float dot = MathF.Min(1f, MathF.Abs(Quaternion.Dot(_start, _end)));
            return 2f * MathF.Acos(dot) * Mathx.Rad2Deg;
        }
    }
}
