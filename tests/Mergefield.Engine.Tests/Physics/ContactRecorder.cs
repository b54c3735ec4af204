/*
 * Overrides the collision, trigger and pointer callbacks so that a test can read back what was
 * delivered and in which order. Collision and trigger callbacks append to one shared log, so
 * entries of both kinds keep their relative order, while presses are only counted.
 */
using System.Numerics;
using Mergefield.Engine.Physics;
using Mergefield.Engine.Scenes;

namespace Mergefield.Engine.Tests.Physics;

/// <summary>Writes every physics notification as "Kind:otherObject" and keeps the contact points.</summary>
internal sealed class ContactRecorder : Behaviour
{
    public readonly List<string> Log = new();
    public readonly List<Vector3> Points = new();
    public int Presses;

    public int Count(string entry) => Log.Count(e => e == entry);

    public readonly List<Collider> OwnColliders = new();

    protected internal override void OnCollisionEnter(Collision c)
    {
        Log.Add("Enter:" + c.GameObject.Name);
        Points.Add(c.ContactPoint);
        // OtherCollider is the collider on the receiver's side, whereas GameObject above is the
        // opposite object.
        OwnColliders.Add(c.OtherCollider);
    }

    protected internal override void OnCollisionStay(Collision c) => Log.Add("Stay:" + c.GameObject.Name);
    protected internal override void OnCollisionExit(Collision c) => Log.Add("Exit:" + c.GameObject.Name);
    protected internal override void OnTriggerEnter(Collider other) => Log.Add("TriggerEnter:" + other.GameObject.Name);
    protected internal override void OnTriggerExit(Collider other) => Log.Add("TriggerExit:" + other.GameObject.Name);
    protected internal override void OnPointerPressed() => Presses++;
}
