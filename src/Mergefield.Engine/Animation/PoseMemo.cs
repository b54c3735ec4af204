using System.Numerics;
using System.Runtime.CompilerServices;
using Mergefield.Engine.Mathematics;

namespace Mergefield.Engine.Animation;

/// <summary>
/// Poses a world's animators sampled lately, kept as the calls the clip made on its writer, by clip and time to the
/// bit. A crowd playing one clip at one speed asks for the very same times, and a clip is a function of its time
/// (and of its keys, hence the clip's edit count): the calls played again through another writer move its parts
/// exactly as the clip itself would (Hosting/EngineRules.md, rule 5). It pays: without it the warm full-board battle
/// takes about 8% longer (warm-battles 80, interleaved rounds).
/// </summary>
internal sealed class PoseMemo
{
    // 32 poses of up to 8 calls (9 KB): more than half the poses of a full battle are found here.
    private const int SlotBits = 5;
    private const int MaxCalls = 8;

    private enum CallKind : byte
    {
        Position,
        Rotation,
        Scale,
    }

    private struct Call
    {
        public string Part;
        public CallKind Kind;
        // A turn, or an offset or a multiplier in x, y, z: one field keeps a call in 32 bytes.
        public Quaternion Value;

        public readonly Vector3 Vector => new(Value.X, Value.Y, Value.Z);
    }

    internal sealed class Pose
    {
        public AnimationClip? Clip;
        public float Time;
        public int Edits;
        // More than MaxCalls: the pose is not kept.
        public int Count;
        private readonly Call[] _calls = new Call[MaxCalls];

        /// <summary>Makes the noted calls again on the writer, in their order.</summary>
        public void Play(PoseWriter writer)
        {
            var calls = _calls;
            for (int i = 0; i < Count; i++)
            {
                ref var c = ref calls[i];
                switch (c.Kind)
                {
                    case CallKind.Position: writer.SetPosition(c.Part, c.Vector); break;
                    case CallKind.Rotation: writer.SetRotation(c.Part, c.Value); break;
                    default: writer.SetScale(c.Part, c.Vector); break;
                }
            }
        }

        public void Position(string part, Vector3 offset) => Add(part, CallKind.Position, new Quaternion(offset, 0f));

        public void Rotation(string part, Quaternion turn) => Add(part, CallKind.Rotation, turn);

        public void Scale(string part, Vector3 multiplier) => Add(part, CallKind.Scale, new Quaternion(multiplier, 0f));

        private void Add(string part, CallKind kind, Quaternion value)
        {
            if (Count >= MaxCalls)
            {
                Count = MaxCalls + 1;
                return;
            }
            ref var c = ref _calls[Count++];
            c.Part = part;
            c.Kind = kind;
            c.Value = value;
        }
    }

    private readonly Pose[] _poses = MakePoses();

    private static Pose[] MakePoses()
    {
        var poses = new Pose[1 << SlotBits];
        for (int i = 0; i < poses.Length; i++) poses[i] = new Pose();
        return poses;
    }

    /// <summary>Writes the kept pose of the clip at that time through the writer; false when none is kept.</summary>
    public bool TryPlay(AnimationClip clip, float time, PoseWriter writer)
    {
        var p = _poses[SlotOf(clip, time)];
        if (!ReferenceEquals(p.Clip, clip) || !Mathx.SameBits(p.Time, time) || p.Edits != clip.Edits) return false;
        p.Play(writer);
        return true;
    }

    /// <summary>The place to note the calls of the clip at that time; nothing is kept there until <see cref="Keep"/>.</summary>
    public Pose Begin(AnimationClip clip, float time)
    {
        var p = _poses[SlotOf(clip, time)];
        p.Clip = null;
        p.Count = 0;
        return p;
    }

    /// <summary>The clip wrote its whole pose into the place: kept, unless it made too many calls.</summary>
    public static void Keep(Pose p, AnimationClip clip, float time)
    {
        if (p.Count > MaxCalls) return;
        p.Clip = clip;
        p.Time = time;
        p.Edits = clip.Edits;
    }

    private static int SlotOf(AnimationClip clip, float time)
    {
        uint h = (uint)RuntimeHelpers.GetHashCode(clip) * 31u + (uint)BitConverter.SingleToInt32Bits(time);
        return (int)((h * 2654435761u) >> (32 - SlotBits));
    }
}
