namespace Mergefield.Desktop;

/// <summary>
/// Turns the real time of drawn frames into whole world steps of a fixed length, so the window runs the same
/// simulation as the tests. Time left over carries to the next frame; a frame that would need more than the cap
/// runs the cap and forgets the rest, so a slow machine slows the game down instead of falling ever further behind.
/// </summary>
public sealed class FixedStepClock
{
    private double _owed;

    public FixedStepClock(float step, int maxStepsPerFrame)
    {
        if (!float.IsFinite(step) || step <= 0f) throw new ArgumentOutOfRangeException(nameof(step), "A step must be a positive time.");
        ArgumentOutOfRangeException.ThrowIfLessThan(maxStepsPerFrame, 1);
        Step = step;
        MaxStepsPerFrame = maxStepsPerFrame;
    }

    public float Step { get; }
    public int MaxStepsPerFrame { get; }

    /// <summary>Adds one frame's real seconds and returns how many steps to run before drawing it.</summary>
    public int Advance(float realSeconds)
    {
        if (float.IsFinite(realSeconds) && realSeconds > 0f) _owed += realSeconds;
        int steps = 0;
        // A hair of slack so that frames of exactly one step never lose one to rounding.
        while (_owed >= Step - 1e-7 && steps < MaxStepsPerFrame)
        {
            _owed -= Step;
            steps++;
        }
        if (steps == MaxStepsPerFrame && _owed >= Step) _owed = 0;
        if (_owed < 0) _owed = 0;
        return steps;
    }
}
