namespace Mergefield.Desktop.Tests;

public class FixedStepClockTests
{
    private const float Step = 1f / 60f;

    private static int[] Steps(params float[] frames)
    {
        var clock = new FixedStepClock(Step, 5);
        return frames.Select(clock.Advance).ToArray();
    }

    [Fact]
    public void Frames_of_one_step_each_run_one_step_each_however_long_it_goes()
    {
        var clock = new FixedStepClock(Step, 5);
        for (int i = 0; i < 100_000; i++) Assert.Equal(1, clock.Advance(Step));
    }

    [Theory]
    [InlineData(new[] { 1f / 120f, 1f / 120f, 1f / 120f, 1f / 120f }, new[] { 0, 1, 0, 1 })] // a fast screen: a step every other frame
    [InlineData(new[] { 1f / 30f, 1f / 30f }, new[] { 2, 2 })] // a slow one: two steps a frame
    [InlineData(new[] { 0.025f, 0.025f, 0.025f, 0.025f }, new[] { 1, 2, 1, 2 })] // the leftover carries over
    [InlineData(new[] { 0.5f, 1f / 60f }, new[] { 5, 1 })] // a stall runs the cap and forgets the rest
    [InlineData(new[] { 0f, -1f, float.NaN, float.PositiveInfinity, 1f / 60f }, new[] { 0, 0, 0, 0, 1 })] // nonsense counts as no time
    public void Real_frame_time_becomes_whole_steps_capped_per_frame(float[] frames, int[] steps)
    {
        Assert.Equal(steps, Steps(frames));
    }

    [Fact]
    public void Over_a_long_run_the_steps_keep_pace_with_real_time()
    {
        var clock = new FixedStepClock(Step, 5);
        var random = new Random(3);
        double real = 0;
        long steps = 0;
        for (int i = 0; i < 50_000; i++)
        {
            float frame = (float)(0.004 + random.NextDouble() * 0.03); // 4 to 34 ms, never over the cap
            real += frame;
            steps += clock.Advance(frame);
        }
        Assert.InRange(steps * (double)Step, real - Step * 1.01, real + 1e-3);
    }
}
