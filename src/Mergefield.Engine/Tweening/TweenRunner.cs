using System.Numerics;
using Mergefield.Engine.Hosting;
using Mergefield.Engine.Scenes;

namespace Mergefield.Engine.Tweening;

/// <summary>
/// Advances every running tween and delayed call once per frame, after routines.
/// - Scaled tweens follow the game clock, unscaled ones (and delayed calls by default) the real clock.
/// - A tween whose target component or object is gone stops silently, without its callback.
/// - Completions run during the tick in start order; a callback may start or kill tweens.
/// </summary>
public sealed class TweenRunner
{
    private readonly World _world;
    // In start order; finished entries are compacted out after each tick.
    private readonly List<Tween> _tweens = HighWaterList.New<Tween>(s_listed);

    internal TweenRunner(World world) => _world = world;

    /// <summary>Tweens and delayed calls still waiting or running.</summary>
    public int ActiveCount
    {
        get
        {
            int n = 0;
            for (int i = 0; i < _tweens.Count; i++)
                if (_tweens[i].IsActive) n++;
            return n;
        }
    }

    public Tween To(Func<float> get, Action<float> set, float end, float duration, object? target = null)
    {
        CheckAccessors(get, set);
        return To(new DelegateAccess<float>(get, set), end, duration, target);
    }

    public Tween To(Func<Vector2> get, Action<Vector2> set, Vector2 end, float duration, object? target = null)
    {
        CheckAccessors(get, set);
        return To(new DelegateAccess<Vector2>(get, set), end, duration, target);
    }

    public Tween To(Func<Vector3> get, Action<Vector3> set, Vector3 end, float duration, object? target = null)
    {
        CheckAccessors(get, set);
        return To(new DelegateAccess<Vector3>(get, set), end, duration, target);
    }

    /// <summary>A 64-bit value tween; in-between values are rounded to whole numbers.</summary>
    public Tween To(Func<long> get, Action<long> set, long end, float duration, object? target = null)
    {
        CheckAccessors(get, set);
        return Add(Spare<LongTrack<DelegateAccess<long>>>().Init(new(get, set), end), duration, target);
    }

    /// <summary>A rotation tween that takes the shorter way to the end orientation.</summary>
    public Tween To(Func<Quaternion> get, Action<Quaternion> set, Quaternion end, float duration, object? target = null)
    {
        CheckAccessors(get, set);
        return To(new DelegateAccess<Quaternion>(get, set), end, duration, target);
    }

    // Typed accessors of engine values: the same tweens as above without closures.
    internal Tween To<TAccess>(TAccess access, float end, float duration, object? target) where TAccess : struct, IValueAccess<float>
    {
        CheckFinite(end, nameof(end));
        return Add(Spare<FloatTrack<TAccess>>().Init(access, end), duration, target);
    }

    internal Tween To<TAccess>(TAccess access, Vector2 end, float duration, object? target) where TAccess : struct, IValueAccess<Vector2>
    {
        CheckFinite(end.X, nameof(end));
        CheckFinite(end.Y, nameof(end));
        return Add(Spare<Vector2Track<TAccess>>().Init(access, end), duration, target);
    }

    internal Tween To<TAccess>(TAccess access, Vector3 end, float duration, object? target) where TAccess : struct, IValueAccess<Vector3>
    {
        CheckFinite(end, nameof(end));
        return Add(Spare<Vector3Track<TAccess>>().Init(access, end), duration, target);
    }

    internal Tween To<TAccess>(TAccess access, Quaternion end, float duration, object? target) where TAccess : struct, IValueAccess<Quaternion>
    {
        CheckFinite(end, nameof(end));
        return Add(Spare<QuaternionTrack<TAccess>>().Init(access, Quaternion.Normalize(end)), duration, target);
    }

    /// <summary>Runs <paramref name="action"/> once after <paramref name="delay"/> seconds, on real time unless told otherwise.</summary>
    public Tween DelayedCall(float delay, Action action, bool unscaled = true)
    {
        ArgumentNullException.ThrowIfNull(action);
        return Add(NoTrack.Instance, delay, null).SetUnscaled(unscaled).OnComplete(action);
    }

    /// <summary>Kills every tween whose target is <paramref name="target"/>; returns how many were running. A missing target kills nothing.</summary>
    public int Kill(object? target, bool complete = false)
    {
        if (target is null) return 0;
        int killed = 0;
        // Tweens started by completion callbacks during this loop are left alone.
        int count = _tweens.Count;
        for (int i = 0; i < count; i++)
        {
            var t = _tweens[i];
            if (!t.IsActive || !ReferenceEquals(t.Target, target)) continue;
            killed++;
            t.Kill(complete);
        }
        return killed;
    }

    /// <summary>Kills every tween and delayed call.</summary>
    public int KillAll(bool complete = false)
    {
        int killed = 0;
        int count = _tweens.Count;
        for (int i = 0; i < count; i++)
        {
            if (!_tweens[i].IsActive) continue;
            killed++;
            _tweens[i].Kill(complete);
        }
        return killed;
    }

    public bool IsTweening(object? target)
    {
        if (target is null) return false;
        for (int i = 0; i < _tweens.Count; i++)
            if (_tweens[i].IsActive && ReferenceEquals(_tweens[i].Target, target)) return true;
        return false;
    }

    internal Tween Add(TweenTrack track, float duration, object? target)
    {
        CheckTime(duration, nameof(duration));
        var time = _world.Time;
        var tween = _spareTweens.Take();
        tween.Reset(track, duration, target, time.Time, time.UnscaledTime);
        HighWaterList.Add(_tweens, tween, s_listed);
        return tween;
    }

    // Engine pools size themselves (EngineRules.md, "Pools"): released tweens and ended tracks come back as spares.
    private static readonly HighWater s_tweensAtOnce = new(), s_listed = new();
    private readonly Pool<Tween> _spareTweens = new(static () => new Tween(), s_tweensAtOnce);

    private Pool<TweenTrack> KindOf<T>() where T : TweenTrack, new()
    {
        if (!_trackKinds.TryGetValue(typeof(T), out var kind)) _trackKinds[typeof(T)] = kind = new Pool<TweenTrack>(static () => new T(), TrackMark<T>.Mark);
        return kind;
    }

    private static class TrackMark<T>
    {
        public static readonly HighWater Mark = new();
    }

    // Spare tracks by kind. A track is only ever touched while its tween is active, so it is spare once the tween
    // leaves the list, whoever still holds the tween.
    private readonly Dictionary<Type, Pool<TweenTrack>> _trackKinds = new();

    /// <summary>A spare track of this kind.</summary>
    internal T Spare<T>() where T : TweenTrack, new() => (T)KindOf<T>().Take();

    private void Retire(Tween tween)
    {
        var track = tween.TakeTrack();
        if (!ReferenceEquals(track, NoTrack.Instance))
        {
            track.Clear();
            _trackKinds[track.GetType()].Give(track);
        }
        if (tween.IsReleased)
        {
            tween.LetGo();
            _spareTweens.Give(tween);
        }
        else
        {
            _spareTweens.Lose(); // its caller holds it
        }
    }

    internal void Tick()
    {
        float scaled = _world.Time.Time;
        float unscaled = _world.Time.UnscaledTime;
        // Tweens added by callbacks during this tick first move next frame.
        int count = _tweens.Count;
        int from = 0;
        while (from < count)
        {
            // The guard sits outside the loop: a loop with a handler inside keeps its counters in memory.
            try
            {
                TickFrom(from, count, scaled, unscaled);
                break;
            }
            catch (Exception e) when (_world.Contains(e))
            {
                _tweens[_ticking].Drop();
                from = _ticking + 1;
            }
        }
        Compact();
    }

    // The place of the tween being advanced, for the guard to drop it and go on after it.
    private int _ticking;

    private void TickFrom(int from, int count, float scaled, float unscaled)
    {
        var tweens = _tweens;
        for (int i = from; i < count; i++)
        {
            var t = tweens[i];
            if (!t.IsActive) continue;
            if (t.TargetGone)
            {
                t.Drop();
                continue;
            }
            _ticking = i;
            if (t.Advance(scaled, unscaled)) t.RunCompletion();
        }
    }

    private void Compact()
    {
        int write = 0;
        for (int read = 0; read < _tweens.Count; read++)
        {
            var t = _tweens[read];
            if (!t.IsActive)
            {
                Retire(t);
                continue;
            }
            if (write != read) _tweens[write] = t;
            write++;
        }
        if (write < _tweens.Count) _tweens.RemoveRange(write, _tweens.Count - write);
    }

    internal static void CheckTime(float seconds, string name)
    {
        if (!float.IsFinite(seconds) || seconds < 0f)
            throw new ArgumentOutOfRangeException(name, seconds, "Must be finite and not negative.");
    }

    internal static void CheckFinite(float value, string name)
    {
        if (!float.IsFinite(value)) throw new ArgumentOutOfRangeException(name, value, "Must be a finite number.");
    }

    internal static void CheckFinite(Vector3 value, string name)
    {
        if (!float.IsFinite(value.X) || !float.IsFinite(value.Y) || !float.IsFinite(value.Z))
            throw new ArgumentOutOfRangeException(name, value, "Must be finite.");
    }

    internal static void CheckFinite(Quaternion value, string name)
    {
        if (!float.IsFinite(value.X) || !float.IsFinite(value.Y) || !float.IsFinite(value.Z) || !float.IsFinite(value.W)
            || value.LengthSquared() < 1e-12f)
            throw new ArgumentOutOfRangeException(name, value, "Must be a finite, non-zero rotation.");
    }

    private static void CheckAccessors(Delegate get, Delegate set)
    {
        ArgumentNullException.ThrowIfNull(get);
        ArgumentNullException.ThrowIfNull(set);
    }
}
