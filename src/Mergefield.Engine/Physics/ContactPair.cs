using System.Numerics;
using Mergefield.Engine.Scenes;

namespace Mergefield.Engine.Physics;

/// <summary>Two collider ids, the smaller first, so a pair has one key whatever order the sweep finds it in.</summary>
internal readonly struct PairKey : IEquatable<PairKey>
{
    public readonly int A, B;

    public PairKey(int a, int b)
    {
        if (a < b) { A = a; B = b; }
        else { A = b; B = a; }
    }

    public bool Equals(PairKey other) => A == other.A && B == other.B;
    public override bool Equals(object? obj) => obj is PairKey k && Equals(k);
    public override int GetHashCode() => HashCode.Combine(A, B);
}

/// <summary>A pair of colliders that touched in the last step, with the enable generations it started under.</summary>
internal struct ContactPair
{
    public PairKey Key;
    public Collider A, B;
    public int GenA, GenB;
    public bool Trigger;
    public int LastStep;
    public Vector3 Point;
    /// <summary>The collider the sweep met first when the pair last touched: the narrow phase's first shape.</summary>
    public int SweptFirst;
    /// <summary>The pair touched right after this one in the step it last touched (a guess: it may have moved or ended since).</summary>
    public int NextTouched;
}

internal enum ContactEventKind : byte
{
    CollisionEnter,
    CollisionStay,
    CollisionExit,
    TriggerEnter,
    TriggerExit,
}

internal readonly record struct ContactEvent(ContactEventKind Kind, Collider A, Collider B, Vector3 Point);

/// <summary>One live collider as seen by this step.</summary>
internal struct Proxy
{
    public Collider Collider;
    public int Id;
    public int Generation;
    public GameObject Owner;
    public int Layer;
    public bool IsTrigger;
    /// <summary>The shape stands exactly, bit for bit, as in the step before.</summary>
    public bool ShapeHeld;
    public Rigidbody? Body;
    public WorldShape Shape;
    public Aabb Box;
}

internal readonly record struct Push(Rigidbody? BodyA, Rigidbody? BodyB, Vector3 Normal, float Depth);
