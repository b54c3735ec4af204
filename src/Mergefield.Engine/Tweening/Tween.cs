using Mergefield.Engine.Timing;

namespace Mergefield.Engine.Tweening;

/// <summary>
/// One running tween. It keeps its creation time, delay, duration, ease and start and end values, and sets
/// its value from the absolute clock time each frame, so finishing and killing are exact.
/// Configure it right after creation with the chainable setters; a routine can <c>yield return</c> it.
/// </summary>
public sealed class Tween : IAwaitable
{
    // Clock readings are sums of frame steps; allow a couple of float ulps so a 1 s tween ends on frame 60, not 61.
    private const float TimeEpsilon = 1e-5f;

    private TweenTrack _track = NoTrack.Instance;
    private float _createdScaled;
    private float _createdUnscaled;
    private float _duration;
    private float _runDuration;
    private float _delay;
    private Ease _ease;
    private Action? _onComplete;
    private bool _started;
    private bool _released;

    internal Tween()
    {
    }

    /// <summary>Sets up a new tween, or a released one that the runner reuses.</summary>
    internal void Reset(TweenTrack track, float duration, object? target, float createdScaled, float createdUnscaled)
    {
        _track = track;
        _duration = duration;
        _runDuration = duration;
        _delay = 0f;
        _ease = Ease.OutQuad;
        _onComplete = null;
        _started = false;
        _released = false;
        Target = target;
        IsUnscaled = false;
        IsSpeedBased = false;
        IsActive = true;
        _createdScaled = createdScaled;
        _createdUnscaled = createdUnscaled;
    }

    /// <summary>The object this tween animates; <see cref="TweenRunner.Kill(object, bool)"/> finds tweens by it.</summary>
    public object? Target
    {
        get => _target;
        private set
        {
            _target = value;
            // Told apart once here, not by type tests on every frame of the tween.
            _targetComponent = value as Scenes.Component;
            _targetObject = value as Scenes.GameObject;
        }
    }

    private object? _target;
    private Scenes.Component? _targetComponent;
    private Scenes.GameObject? _targetObject;

    /// <summary>True when the target is a component or an object that is gone.</summary>
    internal bool TargetGone => _targetComponent is { } c ? !c.IsAlive : _targetObject is { } go && !go.IsAlive;

    /// <summary>Seconds from start to end. For a speed-based tween this is the speed until it starts, then the resulting time.</summary>
    public float Duration => _runDuration;

    public float Delay => _delay;
    public Ease Ease => _ease;
    public bool IsUnscaled { get; private set; }
    public bool IsSpeedBased { get; private set; }

    /// <summary>True while waiting for its delay or running.</summary>
    public bool IsActive { get; private set; }

    /// <summary>True once the tween completed or was killed.</summary>
    public bool IsFinished => !IsActive;

    public Tween SetEase(Ease ease)
    {
        CheckHeld();
        // Not Enum.IsDefined: its table lives in a cache the collector may drop, and it is made again on the next call.
        if ((uint)ease > (uint)Ease.OutElastic) throw new ArgumentOutOfRangeException(nameof(ease), ease, "Unknown ease.");
        _ease = ease;
        return this;
    }

    /// <summary>Waits this many seconds (on the tween's own clock) before reading the start value and moving.</summary>
    public Tween SetDelay(float seconds)
    {
        CheckHeld();
        TweenRunner.CheckTime(seconds, nameof(seconds));
        _delay = seconds;
        return this;
    }

    /// <summary>Runs on real time, unaffected by the time scale.</summary>
    public Tween SetUnscaled(bool unscaled = true)
    {
        CheckHeld();
        IsUnscaled = unscaled;
        return this;
    }

    /// <summary>Reads the duration as units per second of the distance from the start value to the end value.</summary>
    public Tween SetSpeedBased(bool speedBased = true)
    {
        CheckHeld();
        IsSpeedBased = speedBased;
        if (!_started) _runDuration = _duration;
        return this;
    }

    /// <summary>Runs once when the tween reaches its end (or is killed with complete); replaces any earlier callback.</summary>
    public Tween OnComplete(Action? action)
    {
        CheckHeld();
        _onComplete = action;
        return this;
    }

    public Tween SetTarget(object? target)
    {
        CheckHeld();
        Target = target;
        return this;
    }

    /// <summary>
    /// Gives the tween back to its runner: it runs on to its end as set up, and then the runner reuses it for a later
    /// tween. For the tweens nobody looks at again: call it last, after the setters, and keep no reference to it.
    /// </summary>
    public void Release()
    {
        CheckHeld();
        _released = true;
    }

    internal bool IsReleased => _released;

    private void CheckHeld()
    {
        if (_released) throw new InvalidOperationException("The tween was released to its runner.");
    }

    /// <summary>A spare tween keeps no callback or target alive.</summary>
    internal void LetGo()
    {
        _onComplete = null;
        Target = null;
    }

    /// <summary>Hands the track back once the tween has left the runner; the tween keeps a track that does nothing.</summary>
    internal TweenTrack TakeTrack()
    {
        var track = _track;
        _track = NoTrack.Instance;
        return track;
    }

    /// <summary>Stops the tween where it is; with <paramref name="complete"/> it jumps to the end and runs its completion.</summary>
    public void Kill(bool complete = false)
    {
        if (!IsActive) return;
        if (!complete)
        {
            IsActive = false;
            return;
        }
        if (!_started) Start();
        IsActive = false;
        _track.Finish();
        _onComplete?.Invoke();
    }

    /// <summary>Ends the tween without callback because its target is gone.</summary>
    internal void Drop() => IsActive = false;

    /// <summary>Sets the value for the clock's current time; true when the tween has just reached its end.</summary>
    internal bool Advance(float scaledNow, float unscaledNow)
    {
        float elapsed = IsUnscaled ? unscaledNow - _createdUnscaled : scaledNow - _createdScaled;
        elapsed -= _delay;
        if (elapsed < -TimeEpsilon) return false;
        if (!_started) Start();
        if (elapsed >= _runDuration - TimeEpsilon)
        {
            IsActive = false;
            _track.Finish();
            return true;
        }
        _track.Apply(Eases.Evaluate(_ease, elapsed / _runDuration));
        return false;
    }

    internal void RunCompletion() => _onComplete?.Invoke();

    private void Start()
    {
        _started = true;
        _track.Begin();
        if (!IsSpeedBased) return;
        float distance = _track.Distance;
        if (distance < 0f) return; // shakes and delayed calls have no distance: the value stays a time
        // A speed of zero would never arrive; finish at once instead.
        _runDuration = _duration > 0f ? distance / _duration : 0f;
    }
}
