namespace Mergefield.Engine.Timing;

/// <summary>Yielded by a routine to wait seconds of game (scaled) time. The wait is read when it is yielded, so one
/// instance can be reused, and set anew before each yield for waits of changing length.</summary>
public sealed class WaitForSeconds
{
    public WaitForSeconds(float seconds) => Seconds = seconds;
    public float Seconds { get; set; }
}

/// <summary>Yielded by a routine to wait seconds of real (unscaled) time.</summary>
public sealed class WaitForSecondsRealtime
{
    public WaitForSecondsRealtime(float seconds) => Seconds = seconds;
    public float Seconds { get; }
}

/// <summary>Yielded by a routine to wait until a condition holds; checked once per frame.</summary>
public sealed class WaitUntil
{
    public WaitUntil(Func<bool> condition) => Condition = condition;
    public Func<bool> Condition { get; }
}

/// <summary>Anything a routine can wait for to finish (a tween, another routine).</summary>
public interface IAwaitable
{
    bool IsFinished { get; }
}
