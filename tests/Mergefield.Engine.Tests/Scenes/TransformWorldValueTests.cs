/*
 * Compares the world position, rotation and scale a transform reports with values worked out again
 * from its parents. Each test builds a Chain, reads some world values so that they are kept,
 * changes something, and then has AssertFresh look for stale results. Apply turns the names listed
 * in Changes into single edits, which two theories run from different starting states: everything
 * read, or only part of the chain. The order of reads and writes is the point of these tests,
 * because an extra read before a change alters which values are kept when it arrives.
 */
using System.Numerics;
using Mergefield.Engine.Hosting;
using Mergefield.Engine.Scenes;

namespace Mergefield.Engine.Tests.Scenes;

/// <summary>World values are kept between reads: every change above a transform must reach what it kept.</summary>
public class TransformWorldValueTests
{
    /// <summary>
    /// Root holds Mid and Mid holds Leaf, while Other is a separate root to move things under.
    /// Nearly every local value differs from the identity, so a missed ancestor shows up in the
    /// result.
    /// </summary>
    private sealed class Chain
    {
        public readonly HeadlessHost Host = new();
        public readonly Transform Root, Mid, Leaf, Other;

        public Chain()
        {
            Root = Make("root", null, new Vector3(1f, 2f, 3f), Quaternion.CreateFromYawPitchRoll(0.3f, 0.1f, 0f), new Vector3(2f));
            Mid = Make("mid", Root, new Vector3(0f, 1.5f, -2f), Quaternion.CreateFromYawPitchRoll(-0.7f, 0f, 0.2f), new Vector3(0.5f, 1f, 1.5f));
            Leaf = Make("leaf", Mid, new Vector3(0.25f, 0f, 4f), Quaternion.CreateFromYawPitchRoll(1.1f, 0.4f, 0f), new Vector3(3f, 1f, 1f));
            Other = Make("other", null, new Vector3(-5f, 0f, 7f), Quaternion.CreateFromYawPitchRoll(2f, 0f, 0f), new Vector3(1.25f));
        }

        private Transform Make(string name, Transform? parent, Vector3 position, Quaternion rotation, Vector3 scale)
        {
            var t = Host.World.CreateObject(name).Transform;
            // The parent is set before the locals are written, so the given values are relative to
            // that parent and stay exactly as passed.
            if (parent is not null) t.SetParent(parent, false);
            t.LocalPosition = position;
            t.LocalRotation = rotation;
            t.LocalScale = scale;
            return t;
        }
    }

    // What a walk up the parents gives, with the same operations in the same order, nothing kept.
    private static Vector3 FreshPosition(Transform t) => t.Parent is null ? t.LocalPosition : t.Parent.TransformPoint(t.LocalPosition);

    /// <summary>
    /// Multiplies parent first and normalizes at each level below the root. Another order or a
    /// single normalize at the end could round differently and fail the exact comparison.
    /// </summary>
    private static Quaternion FreshRotation(Transform t) =>
        t.Parent is null ? t.LocalRotation : Quaternion.Normalize(FreshRotation(t.Parent) * t.LocalRotation);

    /// <summary>
    /// Scales multiply per axis and rotation plays no part. For the untouched leaf that is
    /// (2*0.5*3, 2*1*1, 2*1.5*1) = (3, 2, 3).
    /// </summary>
    private static Vector3 FreshScale(Transform t) => t.Parent is null ? t.LocalScale : FreshScale(t.Parent) * t.LocalScale;

    /// <summary>
    /// Checks in the order given, and its own reads make transforms keep values again, so the order
    /// of the arguments decides which one is read first after a change.
    /// </summary>
    private static void AssertFresh(params Transform[] transforms)
    {
        foreach (var t in transforms)
        {
            // Compared exactly: a kept value must be the same float a fresh walk gives.
            Assert.Equal(FreshPosition(t), t.Position);
            Assert.Equal(FreshRotation(t), t.Rotation);
            Assert.Equal(FreshScale(t), t.LossyScale);
        }
    }

    /// <summary>
    /// The results are thrown away; the reads are there to make every transform keep its world
    /// values before a change.
    /// </summary>
    private static void ReadAll(Chain c)
    {
        foreach (var t in new[] { c.Root, c.Mid, c.Leaf, c.Other }) _ = (t.Position, t.Rotation, t.LossyScale, t.Forward);
    }

    /// <summary>
    /// Each name must match a case in Apply, which throws on an unknown one so that a typo cannot
    /// pass as a change that did nothing.
    /// </summary>
    public static TheoryData<string> Changes => new()
    {
        "root local position", "root local rotation", "root local scale", "mid local position", "mid local rotation",
        "mid local scale", "leaf local position", "root world position", "mid world rotation", "mid to other keeping world",
        "mid to other keeping local", "mid to root level", "leaf under other", "root looks at a point",
        "mid position and rotation", "mid pose written again", "mid scale to minus zero",
        "mid pose at once", "mid rotation alone in a pose at once", "mid pose at once again",
    };

    private static void Apply(Chain c, string change)
    {
        switch (change)
        {
            case "root local position": c.Root.LocalPosition += new Vector3(0.5f, 0f, -1f); break;
            case "root local rotation": c.Root.LocalRotation = Quaternion.CreateFromYawPitchRoll(-1.2f, 0.2f, 0.1f); break;
            case "root local scale": c.Root.LocalScale = new Vector3(0.75f, 2f, 1f); break;
            case "mid local position": c.Mid.LocalPosition = new Vector3(3f, 0f, 0f); break;
            case "mid local rotation": c.Mid.LocalEulerAngles = new Vector3(10f, 45f, 0f); break;
            case "mid local scale": c.Mid.LocalScale = new Vector3(4f); break;
            case "leaf local position": c.Leaf.LocalPosition = new Vector3(-1f, 2f, 0f); break;
            case "root world position": c.Root.Position = new Vector3(9f, 0f, 9f); break;
            case "mid world rotation": c.Mid.Rotation = Quaternion.CreateFromYawPitchRoll(0.5f, 0f, 0f); break;
            // With true the world pose is to be preserved and the locals are recomputed; with
            // false the locals stay and the world values move with the new parent.
            case "mid to other keeping world": c.Mid.SetParent(c.Other, true); break;
            case "mid to other keeping local": c.Mid.SetParent(c.Other, false); break;
            case "mid to root level": c.Mid.SetParent(null, true); break;
            case "leaf under other": c.Leaf.Parent = c.Other; break;
            case "root looks at a point": c.Root.LookAt(new Vector3(4f, -1f, 10f)); break;
            case "mid position and rotation": c.Mid.SetPositionAndRotation(new Vector3(1f, 1f, 1f), Quaternion.CreateFromYawPitchRoll(0f, 0.3f, 0f)); break;
            // Writes back what is already there. Whether or not the setters skip such a write, the
            // values read afterwards must still be right.
            case "mid pose written again":
                c.Mid.LocalPosition = c.Mid.LocalPosition;
                c.Mid.LocalRotation = c.Mid.LocalRotation;
                c.Mid.LocalScale = c.Mid.LocalScale;
                break;
            case "mid scale to minus zero": c.Mid.LocalScale = new Vector3(-0f, 1f, 1.5f); break;
            // The animators' write: all three locals in one call, one walk down.
            case "mid pose at once":
                c.Mid.SetLocalPose(new Vector3(2f, -1f, 0.5f), Quaternion.CreateFromYawPitchRoll(0.9f, 0f, 0.3f), new Vector3(1.5f, 0.5f, 2f));
                break;
            // Only the rotation differs, so the call has to notice a change in one part while the
            // other two are equal.
            case "mid rotation alone in a pose at once":
                c.Mid.SetLocalPose(c.Mid.LocalPosition, Quaternion.CreateFromYawPitchRoll(0.2f, 0.6f, 0f), c.Mid.LocalScale);
                break;
            case "mid pose at once again": c.Mid.SetLocalPose(c.Mid.LocalPosition, c.Mid.LocalRotation, c.Mid.LocalScale); break;
            default: throw new ArgumentOutOfRangeException(nameof(change), change, null);
        }
    }

    [Theory]
    [MemberData(nameof(Changes))]
    public void A_change_after_reads_reaches_every_value_below_it(string change)
    {
        var c = new Chain();
        ReadAll(c);
        Apply(c, change);
        AssertFresh(c.Root, c.Mid, c.Leaf, c.Other);
    }

    /// <summary>
    /// Starts from a chain where some transforms keep values and others do not. A change that
    /// stopped at the first transform with nothing kept would leave a stale value further down.
    /// </summary>
    [Theory]
    [MemberData(nameof(Changes))]
    public void A_change_reaches_a_value_kept_below_a_transform_that_was_not_read(string change)
    {
        var c = new Chain();
        _ = c.Leaf.Position; // only the leaf keeps anything
        c.Root.LocalPosition += Vector3.UnitX;
        _ = c.Mid.Rotation; // the middle keeps a value again, the leaf does not yet
        _ = c.Leaf.LossyScale;
        Apply(c, change);
        AssertFresh(c.Leaf, c.Mid, c.Root, c.Other);
    }

    [Fact]
    public void Values_follow_a_chain_changed_frame_after_frame()
    {
        var c = new Chain();
        for (int frame = 0; frame < 20; frame++)
        {
            ReadAll(c);
            c.Root.LocalPosition += new Vector3(0.1f, 0f, 0.05f);
            // The different periods mix the cases: the middle turns on frames 0, 3, 6, the leaf is
            // read early on 1, 5, 9 and scaled on 2, 7, 12. On frame 17 it is read after the root
            // moved and then scaled.
            if (frame % 3 == 0) c.Mid.LocalRotation = Quaternion.Normalize(c.Mid.LocalRotation * Quaternion.CreateFromYawPitchRoll(0.2f, 0f, 0f));
            if (frame % 4 == 1) _ = c.Leaf.Rotation;
            if (frame % 5 == 2) c.Leaf.LocalScale *= 1.1f;
            AssertFresh(c.Leaf, c.Mid, c.Root);
        }
    }

    [Fact]
    public void A_copy_of_a_tree_reads_its_own_place()
    {
        var c = new Chain();
        ReadAll(c);
        // The source is cloned after its values were read, so a copy that took those over would
        // report the old place instead of one under Other.
        var copy = c.Host.World.Clone(c.Mid.GameObject, c.Other);
        var copyLeaf = copy.Transform.GetChild(0);
        AssertFresh(copy.Transform, copyLeaf);
        // Guards against a comparison that passes only because the copy stands exactly where the
        // source does.
        Assert.NotEqual(c.Leaf.Position, copyLeaf.Position);
    }

    [Fact]
    public void A_removed_transform_reads_as_a_root()
    {
        var c = new Chain();
        ReadAll(c);
        GameObject.Destroy(c.Mid.GameObject);
        // Destruction happens at the end of the step. The leaf goes with its parent but can still
        // be read, and its world values must then equal its locals.
        c.Host.Step();
        Assert.Equal(c.Leaf.LocalPosition, c.Leaf.Position);
        Assert.Equal(c.Leaf.LocalRotation, c.Leaf.Rotation);
        Assert.Equal(c.Leaf.LocalScale, c.Leaf.LossyScale);
    }

    /// <summary>
    /// Columns are the value before, the value after, and whether all three locals are written in
    /// one call. Zero and minus zero are equal under ==; two NaNs are equal under Equals, though
    /// not under ==.
    /// </summary>
    public static TheoryData<float, float, bool> EqualButNotTheSame => new()
    {
        { 0f, -0f, false },
        { -0f, 0f, false },
        { float.NaN, BitConverter.Int32BitsToSingle(0x7fc00001), false },
        { 0f, -0f, true },
        { float.NaN, BitConverter.Int32BitsToSingle(0x7fc00001), true },
    };

    [Theory]
    [MemberData(nameof(EqualButNotTheSame))]
    public void A_write_that_compares_equal_but_differs_in_bits_is_kept(float before, float after, bool atOnce)
    {
        var c = new Chain();
        c.Mid.LocalPosition = new Vector3(before, 1f, 1f);
        c.Mid.LocalRotation = new Quaternion(before, 0f, 0f, 1f);
        c.Mid.LocalScale = new Vector3(1f, before, 1f);
        // Makes the old values kept, so a setter that skips equal writes would leave both the
        // local and the world value unchanged.
        ReadAll(c);
        if (atOnce)
        {
            c.Mid.SetLocalPose(new Vector3(after, 1f, 1f), new Quaternion(after, 0f, 0f, 1f), new Vector3(1f, after, 1f));
        }
        else
        {
            c.Mid.LocalPosition = new Vector3(after, 1f, 1f);
            c.Mid.LocalRotation = new Quaternion(after, 0f, 0f, 1f);
            c.Mid.LocalScale = new Vector3(1f, after, 1f);
        }
        int bits = BitConverter.SingleToInt32Bits(after);
        // Compared as integers, because a float comparison would accept the old value in place of
        // the new one.
        Assert.Equal(bits, BitConverter.SingleToInt32Bits(c.Mid.LocalPosition.X));
        Assert.Equal(bits, BitConverter.SingleToInt32Bits(c.Mid.LocalRotation.X));
        Assert.Equal(bits, BitConverter.SingleToInt32Bits(c.Mid.LocalScale.Y));
        // The root's Y scale is 2, so halving the world scale gives the local one back: 2 * -0 / 2
        // is still -0. This shows the write reached the kept world value too.
        Assert.Equal(bits, BitConverter.SingleToInt32Bits(c.Mid.LossyScale.Y / 2f));
    }
}
