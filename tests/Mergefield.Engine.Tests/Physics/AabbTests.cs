/*
 * Checks Aabb.Overlaps by holding a table of boxes against the unit box, each in both directions.
 * The cases part the boxes on one axis at a time, so a comparison missing on any axis or side
 * fails a case of its own.
 */
using System.Numerics;
using Mergefield.Engine.Physics;

namespace Mergefield.Engine.Tests.Physics;

/// <summary>The sweep's box test: boxes that share a face still meet, a gap on any one axis parts them, NaN meets nothing.</summary>
public class AabbTests
{
    private static readonly Aabb Unit = new(Vector3.Zero, Vector3.One);

    /// <summary>
    /// A box starting at X 1 meets the unit box, as 1 &lt;= 1, while one starting at 1.01 does not.
    /// NaN makes every comparison false, so the boxes may only meet when all comparisons hold.
    /// Negative zero equals zero, so that box still touches.
    /// </summary>
    public static TheoryData<string, Vector3, Vector3, bool> Cases() => new()
    {
        { "inside", new(0.25f), new(0.75f), true },
        { "around", new(-1f), new(2f), true },
        { "sharing the face at x = 1", new(1f, 0f, 0f), new(2f, 1f, 1f), true },
        { "sharing only a corner", new(1f), new(2f), true },
        { "past x", new(1.01f, 0f, 0f), new(2f, 1f, 1f), false },
        { "before x", new(-2f, 0f, 0f), new(-0.01f, 1f, 1f), false },
        { "past y", new(0f, 1.01f, 0f), new(1f, 2f, 1f), false },
        { "before y", new(0f, -2f, 0f), new(1f, -0.01f, 1f), false },
        { "past z", new(0f, 0f, 1.01f), new(1f, 1f, 2f), false },
        { "before z", new(0f, 0f, -2f), new(1f, 1f, -0.01f), false },
        { "a NaN corner", new(float.NaN, 0f, 0f), new(1f), false },
        { "negative zero against zero", new(-2f, -2f, -2f), new(-0f, -0f, -0f), true },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Two_boxes_meet_exactly_when_they_overlap_or_touch_on_every_axis(string what, Vector3 min, Vector3 max, bool meet)
    {
        var other = new Aabb(min, max);
        Assert.True(meet == Unit.Overlaps(in other), what);
        Assert.True(meet == other.Overlaps(in Unit), what + ", the other way round");
    }
}
