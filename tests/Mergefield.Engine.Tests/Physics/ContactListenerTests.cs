using System.Numerics;
using Mergefield.Engine.Hosting;
using Mergefield.Engine.Physics;
using Mergefield.Engine.Scenes;

namespace Mergefield.Engine.Tests.Physics;

/// <summary>
/// Contacts reach exactly the behaviours on the object as it stands when each is told, whatever changed on it since
/// the last delivery (an object keeps where its listeners sit between changes).
/// </summary>
public class ContactListenerTests
{
    private sealed class Quiet : Behaviour
    {
    }

    /// <summary>On its first stay, runs a change to its own object, then logs like a recorder.</summary>
    private sealed class ChangeOnStay : Behaviour
    {
        public Action<GameObject>? Change;
        public readonly List<string> Log = new();

        protected internal override void OnCollisionStay(Collision c)
        {
            var change = Change;
            Change = null;
            change?.Invoke(GameObject);
            Log.Add("Stay:" + c.GameObject.Name);
        }
    }

    private static (HeadlessHost Host, GameObject A) TwoTouching()
    {
        var host = new HeadlessHost();
        var a = host.World.CreateObject("a");
        a.AddComponent<SphereCollider>();
        var b = host.World.CreateObject("b");
        b.Transform.Position = new Vector3(0.9f, 0, 0);
        b.AddComponent<SphereCollider>();
        return (host, a);
    }

    public static TheoryData<string> Changes => new() { "added", "earlier one destroyed", "quiet one before it destroyed", "quiet one added after it" };

    [Theory]
    [MemberData(nameof(Changes))]
    public void A_change_between_steps_is_met_by_the_next_delivery(string change)
    {
        var (host, a) = TwoTouching();
        var first = a.AddComponent<ContactRecorder>();
        var quiet = a.AddComponent<Quiet>();
        var last = a.AddComponent<ContactRecorder>();
        host.StepFrames(2); // enter, stay

        ContactRecorder? added = null;
        switch (change)
        {
            case "added": added = a.AddComponent<ContactRecorder>(); break;
            case "earlier one destroyed": GameObject.Destroy(first); break;
            case "quiet one before it destroyed": GameObject.Destroy(quiet); break;
            case "quiet one added after it": a.AddComponent<Quiet>(); break;
        }
        host.StepFrames(2); // the destroyed one leaves the list at the end of the first of these

        Assert.Equal(new[] { "Enter:b", "Stay:b", "Stay:b", "Stay:b" }, last.Log);
        if (added is not null) Assert.Equal(new[] { "Stay:b", "Stay:b" }, added.Log);
        int firstHeard = change == "earlier one destroyed" ? 3 : 4; // a destroyed one still hears the frame it was destroyed in
        Assert.Equal(firstHeard, first.Log.Count);
    }

    [Fact]
    public void A_behaviour_added_during_a_delivery_hears_from_the_next_one_and_the_rest_are_still_told()
    {
        var (host, a) = TwoTouching();
        ContactRecorder? added = null;
        var changer = a.AddComponent<ChangeOnStay>();
        changer.Change = go => added = go.AddComponent<ContactRecorder>();
        var after = a.AddComponent<ContactRecorder>();

        host.StepFrames(3); // enter, stay (the change), stay

        Assert.Equal(new[] { "Stay:b", "Stay:b" }, changer.Log);
        Assert.Equal(new[] { "Enter:b", "Stay:b", "Stay:b" }, after.Log);
        Assert.Equal(new[] { "Stay:b" }, added!.Log);
    }

    [Fact]
    public void A_behaviour_switched_off_during_a_delivery_is_not_told_in_it()
    {
        var (host, a) = TwoTouching();
        var changer = a.AddComponent<ChangeOnStay>();
        var after = a.AddComponent<ContactRecorder>();
        changer.Change = _ => after.Enabled = false;

        host.StepFrames(3);

        Assert.Equal(new[] { "Enter:b" }, after.Log);
    }
}
