/*
 * Drives the arm stretch of a human fighter of grade 4 through a headless host and measures its
 * transforms frame by frame. Each test calls Fighter to build the ally and get its LongHand,
 * places a bare target with TargetAt, then calls DoLongHand itself and steps the host to the
 * moments it wants to check. Timings count from that call: the leading arm is out at 0.3 s and
 * returns from 0.4 s, the other arm starts 0.1 s later. The death test reaches the hand through
 * the ally's own damage path instead.
 */
using System.Numerics;
using Mergefield.Engine.Hosting;
using Mergefield.Game.Board;
using Mergefield.Game.Combat;
using Mergefield.Game.Tests.Support;
using static Mergefield.Game.Tests.Combat.Battles;

namespace Mergefield.Game.Tests.Combat;

/// <summary>The stretching arms of the real e5 human template, in an empty world.</summary>
[Collection(GameCollection.Name)]
public class LongHandTests
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test, so no test sees another's world. The
    /// fixed seed makes the random choice of the leading arm repeat from run to run.
    /// </summary>
    private readonly HeadlessHost _host = new(seed: 3);

    /// <summary>
    /// The two frames let the components start before the hand is looked up. Delegates are equal
    /// only when target, method and invocation list match, so the last two asserts hold only while
    /// this hand is the sole subscriber to both ally callbacks.
    /// </summary>
    private (Ally ally, LongHand hand) Fighter()
    {
        var ally = BareAlly(_host.World, Vector3.Zero, animal_type.human, grade: 4);
        _host.StepFrames(2);
        var hand = ally.GetComponentInChildren<LongHand>()!;
        Assert.NotNull(hand);
        Assert.Equal(hand.DoLongHand, ally.on_mele_attack_target);
        Assert.Equal(hand.OnDead, ally.ondead);
        return (ally, hand);
    }

    /// <summary>
    /// The fighter stands at the origin, so the z coordinate is also the distance.
    /// </summary>
    private Mergefield.Engine.Scenes.Transform TargetAt(float distance) =>
        _host.World.CreateObject("target").Transform.With(t => t.Position = new Vector3(0, 0, distance));

    [Fact]
    public void A_target_3_away_stretches_the_arms_to_5_then_they_pull_back_to_rest()
    {
        var (_, hand) = Fighter();
        var target = TargetAt(3f);
        float segmentRest = hand.left_long_pos.Z, handRest = hand.left_hand_pos.Z;

        // World z grows as the arm reaches out while the local z of its parts falls, so the loop
        // keeps a maximum for reach and minimums for the local positions. Sampling every frame
        // catches the peak wherever it falls.
        float restZ = hand.left_hand.Position.Z, reach = 0f;
        hand.DoLongHand(target);
        float maxLeft = 1f, maxRight = 1f, minSegment = segmentRest, minHand = handRest;
        for (int i = 0; i < 60; i++)
        {
            _host.Step();
            maxLeft = MathF.Max(maxLeft, hand.left_long.LocalScale.Z);
            maxRight = MathF.Max(maxRight, hand.right_long.LocalScale.Z);
            minSegment = MathF.Min(minSegment, hand.left_long.LocalPosition.Z);
            minHand = MathF.Min(minHand, hand.left_hand.LocalPosition.Z);
            reach = MathF.Max(reach, hand.left_hand.Position.Z - restZ);
        }
        Assert.InRange(reach, 4f, 5f); // forward in the world, toward the target the fighter faces (the landing pose may sway it)
        Assert.Equal(5f, maxLeft, 4);
        Assert.Equal(5f, maxRight, 4);
        Assert.Equal(segmentRest - 2.5f, minSegment, 4);
        Assert.Equal(handRest - 4.5f, minHand, 4);

        _host.StepSeconds(0.5f);
        Assert.Equal(1f, hand.left_long.LocalScale.Z, 5);
        Assert.Equal(1f, hand.right_long.LocalScale.Z, 5);
        Assert.Equal(segmentRest, hand.left_long.LocalPosition.Z, 5);
        Assert.Equal(hand.right_hand_pos.Z, hand.right_hand.LocalPosition.Z, 5);
        Assert.Equal(hand.left_long_pos.X, hand.left_long.LocalPosition.X); // only z moves
    }

    /// <summary>
    /// Four frames fall inside the 0.1 s lead, so exactly one scale may have left 1. The 1.2 s wait
    /// lets both arms return to rest, or a leftover stretch would count as a second moving arm.
    /// With 80 strikes the left may lead 20 to 60 times.
    /// </summary>
    [Fact]
    public void Each_strike_one_arm_leads_by_0_1_s_the_left_about_half_the_time()
    {
        var (_, hand) = Fighter();
        var target = TargetAt(4f);
        int leftLeads = 0, strikes = 80;
        for (int k = 0; k < strikes; k++)
        {
            hand.DoLongHand(target);
            _host.StepFrames(4);
            bool left = hand.left_long.LocalScale.Z > 1.01f, right = hand.right_long.LocalScale.Z > 1.01f;
            Assert.True(left != right, "exactly one arm moves first");
            if (left) leftLeads++;
            _host.StepSeconds(1.2f);
        }
        Assert.InRange(leftLeads, strikes / 4, strikes * 3 / 4);
    }

    [Fact]
    public void The_pull_back_starts_0_4_s_after_the_strike_with_halved_delays()
    {
        var (_, hand) = Fighter();
        var time = _host.World.Time;
        hand.DoLongHand(TargetAt(3f));
        float t0 = time.UnscaledTime;
        _host.StepFrames(3);
        // Which arm leads is random, so it is read from the scales while only one has begun to
        // move.
        var (lead, lag) = hand.left_long.LocalScale.Z > 1.01f ? (hand.left_long, hand.right_long) : (hand.right_long, hand.left_long);

        _host.StepUntil(() => time.UnscaledTime - t0 >= 0.38f);
        Assert.Equal(5f, lead.LocalScale.Z, 4); // out since 0.3 s
        _host.StepUntil(() => time.UnscaledTime - t0 >= 0.43f);
        Assert.True(lead.LocalScale.Z < 4.99f); // back from 0.4 s, no delay
        Assert.Equal(5f, lag.LocalScale.Z, 4);  // out at 0.4 s, back only after 0.05 s more
        // The lagging arm starts back at 0.45 s, so by 0.5 s it must have left full stretch.
        _host.StepUntil(() => time.UnscaledTime - t0 >= 0.5f);
        Assert.True(lag.LocalScale.Z < 4.99f, $"was {lag.LocalScale.Z}");
    }

    [Fact]
    public void At_death_the_arms_pull_back_at_once()
    {
        var (ally, hand) = Fighter();
        hand.DoLongHand(TargetAt(6f));
        _host.StepSeconds(0.35f);
        Assert.True(hand.left_long.LocalScale.Z > 2f || hand.right_long.LocalScale.Z > 2f);
        float before = MathF.Max(hand.left_long.LocalScale.Z, hand.right_long.LocalScale.Z);
        // With 1 hp left, the 5 damage surely kills, which raises ondead. Taking the longer of the
        // two arms below means both must be shorter than the longest was before death.
        ally.curhp = 1;
        ally.TakeDamage(5, false);
        _host.StepSeconds(0.1f);
        Assert.True(MathF.Max(hand.left_long.LocalScale.Z, hand.right_long.LocalScale.Z) < before, $"was {MathF.Max(hand.left_long.LocalScale.Z, hand.right_long.LocalScale.Z)}, against {before}");
        _host.StepSeconds(0.7f);
        Assert.Equal(1f, hand.left_long.LocalScale.Z, 5);
        Assert.Equal(1f, hand.right_long.LocalScale.Z, 5);
    }
}

/// <summary>
/// Lets an object be changed inside an expression and hands back the same value. The action gets
/// its argument by value, so this suits classes; changes to a struct would be lost.
/// </summary>
internal static class TransformTestExtensions
{
    public static T With<T>(this T value, Action<T> change)
    {
        change(value);
        return value;
    }
}
