/*
 * Pins the shape of the easing curves by calling Eases.Evaluate directly, without a world or
 * frames. The ends are compared exactly, while the points between allow for float rounding. The
 * remaining tests sort curves by behaviour: plain ones never fall, bounce touches 1 and leaves it
 * again, and back and elastic go outside the range from 0 to 1.
 */
using Mergefield.Engine.Tweening;

namespace Mergefield.Engine.Tests.Tweening;

public class EaseTests
{
    /// <summary>
    /// Reads the enum itself, so a newly added ease is held to the end-point rules without a change
    /// here.
    /// </summary>
    public static TheoryData<Ease> AllEases()
    {
        var data = new TheoryData<Ease>();
        foreach (var e in Enum.GetValues<Ease>()) data.Add(e);
        return data;
    }

    [Theory]
    [MemberData(nameof(AllEases))]
    public void Every_ease_starts_at_zero_and_ends_exactly_at_one(Ease ease)
    {
        Assert.Equal(0f, Eases.Evaluate(ease, 0f));
        Assert.Equal(1f, Eases.Evaluate(ease, 1f));
        // Out-of-range and NaN progress clamp rather than extrapolate.
        Assert.Equal(0f, Eases.Evaluate(ease, -0.5f));
        Assert.Equal(1f, Eases.Evaluate(ease, 3f));
        Assert.Equal(0f, Eases.Evaluate(ease, float.NaN));
    }

    /// <summary>
    /// The values can be worked out by hand: OutQuad at 0.5 is 1 - 0.5 * 0.5 = 0.75, and InOutQuad
    /// at 0.25 is 2 * 0.25 * 0.25 = 0.125. The comparison is to 5 decimals.
    /// </summary>
    [Theory]
    [InlineData(Ease.Linear, 0.5f, 0.5f)]
    [InlineData(Ease.OutQuad, 0.5f, 0.75f)]
    [InlineData(Ease.InQuad, 0.5f, 0.25f)]
    [InlineData(Ease.InOutQuad, 0.25f, 0.125f)]
    [InlineData(Ease.InOutQuad, 0.5f, 0.5f)]
    [InlineData(Ease.InCubic, 0.5f, 0.125f)]
    [InlineData(Ease.OutCubic, 0.5f, 0.875f)]
    [InlineData(Ease.InOutSine, 0.5f, 0.5f)]
    [InlineData(Ease.OutSine, 0.5f, 0.70710677f)]
    [InlineData(Ease.OutBounce, 1f / 2.75f, 1f)]
    [InlineData(Ease.InBounce, 1f - 1f / 2.75f, 0f)]
    [InlineData(Ease.InOutBounce, 0.5f, 0.5f)]
    public void Known_points(Ease ease, float t, float expected)
    {
        Assert.Equal(expected, Eases.Evaluate(ease, t), 5);
    }

    [Theory]
    [InlineData(Ease.Linear)]
    [InlineData(Ease.InQuad)]
    [InlineData(Ease.OutQuad)]
    [InlineData(Ease.InOutQuad)]
    [InlineData(Ease.InCubic)]
    [InlineData(Ease.OutCubic)]
    [InlineData(Ease.InOutCubic)]
    [InlineData(Ease.InSine)]
    [InlineData(Ease.OutSine)]
    [InlineData(Ease.InOutSine)]
    public void Plain_eases_never_go_backwards(Ease ease)
    {
        float last = 0f;
        for (int i = 1; i <= 100; i++)
        {
            float v = Eases.Evaluate(ease, i / 100f);
            // A drop of up to a millionth passes as rounding, which matters where a curve is
            // nearly flat.
            Assert.True(v >= last - 1e-6f, $"{ease} fell at t={i / 100f}");
            last = v;
        }
    }

    [Fact]
    public void Out_bounce_touches_one_then_bounces_back_while_in_bounce_mirrors_it()
    {
        // After the first landing the curve leaves 1 again: that is the bounce.
        Assert.True(Eases.Evaluate(Ease.OutBounce, 0.55f) < 0.9f, $"was {Eases.Evaluate(Ease.OutBounce, 0.55f)}");
        for (int i = 0; i <= 200; i++)
        {
            float t = i / 200f;
            float outB = Eases.Evaluate(Ease.OutBounce, t);
            Assert.InRange(outB, 0f, 1f + 1e-6f);
            // In-bounce is out-bounce turned about the middle: at t = 0.3 it must equal 1 minus
            // out-bounce at 0.7.
            Assert.Equal(1f - Eases.Evaluate(Ease.OutBounce, 1f - t), Eases.Evaluate(Ease.InBounce, t), 5);
        }
        // In-bounce stays small early (little hops) and rises late.
        Assert.True(Eases.Evaluate(Ease.InBounce, 0.3f) < 0.1f, $"was {Eases.Evaluate(Ease.InBounce, 0.3f)}");
    }

    [Fact]
    public void Back_and_elastic_overshoot()
    {
        Assert.True(Eases.Evaluate(Ease.InBack, 0.2f) < 0f, $"was {Eases.Evaluate(Ease.InBack, 0.2f)}");
        Assert.True(Eases.Evaluate(Ease.OutBack, 0.8f) > 1f, $"was {Eases.Evaluate(Ease.OutBack, 0.8f)}");
        Assert.True(Eases.Evaluate(Ease.OutElastic, 0.1f) > 1f, $"was {Eases.Evaluate(Ease.OutElastic, 0.1f)}");
    }

    [Fact]
    public void Unknown_ease_is_refused()
    {
        // Progress is half-way so that the clamped ends play no part and the unknown value itself
        // has to be refused.
        Assert.Throws<ArgumentOutOfRangeException>(() => Eases.Evaluate((Ease)999, 0.5f));
    }
}
