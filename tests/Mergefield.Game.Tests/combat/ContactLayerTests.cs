/*
 * Plays small one-ally battles and checks which physics contacts are reported, from two sides.
 * Some tests attach a `TriggerLog` to live objects, step the host and read what entered; the
 * others use reflection on the behaviours in the scene to show that no hook is overridden where
 * pairs are dropped. The logging tests pair an expected silence with a contact that must be heard,
 * because an empty log alone would also pass if no events arrived. Logs have to be attached before
 * the frames that are judged, and each test starts its own session.
 */
using System.Numerics;
using System.Reflection;
using Mergefield.Engine.Physics;
using Mergefield.Engine.Scenes;
using Mergefield.Game.Content;
using Mergefield.Game.Tests.Support;
using static Mergefield.Game.Tests.Combat.Battles;

namespace Mergefield.Game.Tests.Combat;

/// <summary>
/// Fighters never pair with the ground's or the cells' triggers, the props that are only tapped pair with nothing, and
/// a trap's zone meets only enemies; every trigger someone hears still pairs.
/// </summary>
[Collection(GameCollection.Name)]
public class ContactLayerTests
{
    /// <summary>
    /// Keeps the owner of every collider that enters and never removes it on exit, so `Entered` is
    /// a history of contacts, not the set of objects now inside. Repeated entries show up as
    /// duplicates, which the Contains checks tolerate.
    /// </summary>
    private sealed class TriggerLog : Behaviour
    {
        public readonly List<GameObject> Entered = new();
        protected override void OnTriggerEnter(Collider other) => Entered.Add(other.GameObject);
    }

    private static readonly string[] QuietLayers = { "ground", "grid", "ally", "enemy" };

    /// <summary>
    /// Judges by layer, not by tag, since it is the layer that the pairing rules under test go by.
    /// </summary>
    private static bool OnFighterLayer(GameObject go) =>
        go.Layer == LayerMask.NameToLayer("ally") || go.Layer == LayerMask.NameToLayer("enemy");

    /// <summary>Level 1: one ally animal on cell 2 against the level's enemy.</summary>
    private static GameSession OneAlly() => WithTeam(0, E(0, 0, 2));

    /// <summary>
    /// The ally stands on cell 2, over the ground, so both logs would receive it if those layers
    /// still paired with fighters. The probes beside each fighter must hear them in the same
    /// frames, which rules out a world that reports nothing.
    /// </summary>
    [Fact]
    public void A_fighter_on_the_ground_and_a_cell_pairs_with_neither_but_a_trigger_on_the_default_layer_hears_it()
    {
        var game = OneAlly();
        var ally = game.AllyOn(2)!;
        var enemy = game.Control.enemies[0];
        var ground = game.World.Scenes.Find("ground")!.AddComponent<TriggerLog>();
        var cell = game.Cell(2).GameObject.AddComponent<TriggerLog>();
        // No layer is assigned, so the probe stays on the default one, and it is a trigger, so it
        // cannot push the fighter it overlaps.
        TriggerLog Probe(string name, Vector3 at)
        {
            var go = game.World.CreateObject(name);
            go.Transform.Position = at;
            go.AddComponent(new BoxCollider { Size = new Vector3(0.5f), IsTrigger = true });
            return go.AddComponent<TriggerLog>();
        }
        // Taken from the positions before the battle starts; the fighters must not walk away from
        // here, hence the frozen start below.
        var besideAlly = Probe("beside ally", ally.Transform.Position + new Vector3(0, 0.5f, 0));
        var besideEnemy = Probe("beside enemy", enemy.Transform.Position + new Vector3(0, 0.5f, 0));

        game.Host.StepFrames(3);
        // The drag ray still finds the cells the fighters stand on.
        Assert.True(game.World.Physics.Raycast(new Ray(game.Cell(2).Position + new Vector3(0, 5, 0), -Vector3.UnitY), 10f,
            LayerMask.GetMask("grid"), out _));
        // Starting the battle may change what the fighters do, so a further second is logged. With
        // their speed at zero the ally stays over its cell throughout.
        StartFrozen(game);
        game.Host.StepSeconds(1f);

        // The drag ray and the fighters' solid contacts are what the ground and cells are for; neither hears a fighter.
        Assert.DoesNotContain(ground.Entered, OnFighterLayer);
        Assert.DoesNotContain(cell.Entered, OnFighterLayer);
        Assert.Contains(ally.GameObject, besideAlly.Entered);
        Assert.Contains(enemy.GameObject, besideEnemy.Entered);
    }

    /// <summary>
    /// The counterpart of the logging test: it adds no log of its own, so an override found on
    /// these layers belongs to the game and would lose its events through the dropped pairs.
    /// </summary>
    [Fact]
    public void Nothing_on_the_ground_the_cells_or_a_fighter_listens_for_triggers_so_the_pairs_left_out_were_heard_by_no_one()
    {
        var game = OneAlly();
        StartFrozen(game);
        game.Host.StepSeconds(1f);

        // Inactive objects are included, because a listener that is switched off now could be
        // switched on later in a level.
        var behaviours = new List<Behaviour>();
        game.World.Scenes.FindObjectsOfType(behaviours, includeInactive: true);
        var quiet = QuietLayers.Select(LayerMask.NameToLayer).ToHashSet();
        var onQuietLayers = behaviours.Where(b => quiet.Contains(b.GameObject.Layer)).ToList();
        // Guards the loop below: if the layer filter matched no fighter, the loop could pass
        // without having examined one.
        Assert.Contains(onQuietLayers, b => b is Mergefield.Game.Combat.Fighter);
        foreach (var b in onQuietLayers)
            foreach (var hook in new[] { "OnTriggerEnter", "OnTriggerExit" })
            {
                // Reflection returns the most derived version of the hook, so its declaring type
                // is `Behaviour` only when no subclass overrides it; for `TriggerLog` it would be
                // `TriggerLog`. The flags match the hooks' protected access. Should a hook be
                // renamed, the lookup gives null and the test fails instead of passing unnoticed.
                var method = b.GetType().GetMethod(hook, BindingFlags.Instance | BindingFlags.NonPublic, new[] { typeof(Collider) })!;
                Assert.True(method.DeclaringType == typeof(Behaviour), $"{b.GetType().Name} on {b.GameObject.Name} hears {hook}");
            }
    }

    /// <summary>
    /// Each prop gets a probe and a marker in one spot. The probe must hear the marker but not the
    /// prop, so its silence about the prop comes from the layer and not from a dead trigger.
    /// </summary>
    [Fact]
    public void The_gift_and_the_chest_pair_with_nothing_while_a_trigger_beside_them_still_hears_the_rest()
    {
        var game = OneAlly();
        var props = new[] { game.World.Scenes.Find("gift")!, game.Control.grid.reward! };
        var probes = new List<(GameObject Prop, TriggerLog Log)>();
        foreach (var prop in props)
        {
            prop.SetActive(true); // the chest shows only after a loss
            var go = game.World.CreateObject("probe by " + prop.Name);
            go.Transform.Position = prop.Transform.Position + new Vector3(0, 0.5f, 0);
            go.AddComponent(new BoxCollider { Size = new Vector3(0.5f), IsTrigger = true });
            // The prop's name is part of the marker's name, so each log is checked for its own
            // marker.
            probes.Add((prop, go.AddComponent<TriggerLog>()));
            // A default-layer trigger that anyone would meet, in the same place: the probe must hear it.
            var other = game.World.CreateObject("marker by " + prop.Name);
            other.Transform.Position = go.Transform.Position;
            other.AddComponent(new SphereCollider { Radius = 0.2f, IsTrigger = true });
        }
        StartFrozen(game);
        game.Host.StepSeconds(1f);

        foreach (var (prop, log) in probes)
        {
            Assert.Equal(ContactLayers.Prop, prop.Layer);
            Assert.DoesNotContain(prop, log.Entered);
            Assert.Contains(log.Entered, g => g.Name == "marker by " + prop.Name);
            // Still a target for the press ray, which looks at every layer.
            var ray = new Ray(prop.Transform.Position + new Vector3(0, 5, 0), -Vector3.UnitY);
            // A hit alone is not enough: the probe and the marker lie on the ray's path, so the
            // collider returned must be shown to belong to the prop.
            Assert.True(game.World.Physics.Raycast(ray, 10f, LayerMask.Everything, out var hit));
            Assert.Same(prop, hit.Collider!.GameObject);
        }
    }

    /// <summary>
    /// Dropping a prop's contacts is harmless only if the prop neither listens nor is looked for,
    /// so both its hooks and its tags are examined.
    /// </summary>
    [Fact]
    public void Nothing_on_a_prop_hears_a_contact_and_no_prop_is_a_fighter_the_traps_and_arrows_look_for()
    {
        var game = OneAlly();
        var behaviours = new List<Behaviour>();
        game.World.Scenes.FindObjectsOfType(behaviours, includeInactive: true);
        var onProps = behaviours.Where(b => b.GameObject.Layer == ContactLayers.Prop).ToList();
        // Sorted by name to make the comparison independent of scene order. An exact match also
        // fails when another object with a behaviour joins the layer, which forces a look at
        // whether it may lose its contacts.
        Assert.Equal(new[] { "gift", "reward" }, onProps.Select(b => b.GameObject.Name).Distinct().Order());
        foreach (var b in onProps)
        {
            Assert.False(b.GameObject.CompareTag("ally") || b.GameObject.CompareTag("enemy"), $"{b.GameObject.Name} is tagged as a fighter");
            foreach (var hook in new[] { "OnTriggerEnter", "OnTriggerExit" })
                Assert.Equal(typeof(Behaviour), b.GetType().GetMethod(hook, BindingFlags.Instance | BindingFlags.NonPublic, new[] { typeof(Collider) })!.DeclaringType);
            // Solid contacts pass a `Collision`, not a `Collider`, so these hooks need their own
            // parameter type in the lookup.
            foreach (var hook in new[] { "OnCollisionEnter", "OnCollisionStay", "OnCollisionExit" })
                Assert.Equal(typeof(Behaviour), b.GetType().GetMethod(hook, BindingFlags.Instance | BindingFlags.NonPublic, new[] { typeof(Collision) })!.DeclaringType);
        }
    }

    /// <summary>
    /// Puts the three probes and a second zone in the same place, so distance cannot explain a
    /// missing entry. No battle is started, so the test activates the traps and enables their
    /// colliders itself.
    /// </summary>
    [Fact]
    public void A_trap_zone_meets_enemies_but_no_ally_no_arrow_no_ground_and_no_other_trap()
    {
        var game = OneAlly();
        var traps = game.Control.traps;
        var zone = traps[0].GameObject;
        var neighbour = traps[1].GameObject;
        zone.SetActive(true);
        neighbour.SetActive(true);
        neighbour.Transform.Position = zone.Transform.Position; // overlapping zones
        var log = zone.AddComponent<TriggerLog>();
        // The layer is set as the object is made, before the collider is added. The fighters'
        // probes are solid and the arrow's is a trigger.
        GameObject Probe(string name, string layer, bool trigger)
        {
            var go = new GameObject(game.World, name) { Layer = LayerMask.NameToLayer(layer) };
            go.Transform.Position = zone.Transform.Position + new Vector3(0, 0.5f, 0);
            go.AddComponent(new SphereCollider { Radius = 0.3f, IsTrigger = trigger });
            return go;
        }
        traps[0].col.Enabled = true; // raised, as in a fight
        traps[1].col.Enabled = true;
        var ally = Probe("ally probe", "ally", false);
        var enemy = Probe("enemy probe", "enemy", false);
        var arrow = Probe("arrow probe", "Default", true);

        game.Host.StepFrames(3);

        Assert.Equal(ContactLayers.Trap, zone.Layer);
        // This entry proves that the zone is live; the absences below mean nothing without it.
        Assert.Contains(enemy, log.Entered);
        Assert.DoesNotContain(arrow, log.Entered);
        Assert.DoesNotContain(ally, log.Entered);
        Assert.DoesNotContain(neighbour, log.Entered);
        Assert.DoesNotContain(game.World.Scenes.Find("ground")!, log.Entered);
    }

    /// <summary>
    /// Shows that restricting a zone to enemies loses nothing: only `Trap` may override the enter
    /// hook, nobody the exit hook, and no object outside the enemy layer carries the enemy tag.
    /// </summary>
    [Fact]
    public void Only_the_trap_hears_a_trap_zone_and_nothing_it_no_longer_meets_is_an_enemy()
    {
        var game = OneAlly();
        StartFrozen(game);
        game.Host.StepSeconds(1f);
        var behaviours = new List<Behaviour>();
        game.World.Scenes.FindObjectsOfType(behaviours, includeInactive: true);

        // The trap hears entries only, and acts on enemies only.
        var onTraps = behaviours.Where(b => b.GameObject.Layer == ContactLayers.Trap).ToList();
        // Matching the count against the level's own list catches a trap left on another layer,
        // which the loop below would not visit.
        Assert.Equal(game.Control.traps.Count, onTraps.Count(b => b is Mergefield.Game.Combat.Trap));
        foreach (var b in onTraps)
        {
            var enter = b.GetType().GetMethod("OnTriggerEnter", BindingFlags.Instance | BindingFlags.NonPublic, new[] { typeof(Collider) })!;
            var exit = b.GetType().GetMethod("OnTriggerExit", BindingFlags.Instance | BindingFlags.NonPublic, new[] { typeof(Collider) })!;
            Assert.True(b is Mergefield.Game.Combat.Trap || enter.DeclaringType == typeof(Behaviour), $"{b.GetType().Name} on {b.GameObject.Name} hears a trigger");
            Assert.Equal(typeof(Behaviour), exit.DeclaringType);
        }
        // What a zone no longer meets is never tagged as an enemy.
        var unmet = Enumerable.Range(0, 32).Where(l => l != LayerMask.NameToLayer("enemy")).ToHashSet();
        // Every object has a `Transform`, so searching for that type reaches objects without
        // behaviours too, inactive ones included.
        var objects = new List<Transform>();
        game.World.Scenes.FindObjectsOfType(objects, includeInactive: true);
        Assert.DoesNotContain(objects, t => unmet.Contains(t.GameObject.Layer) && t.GameObject.CompareTag("enemy"));
        // And an arrow, which acts only on what is tagged as a fighter, never acts on a trap.
        Assert.DoesNotContain(objects, t => t.GameObject.Layer == ContactLayers.Trap && (t.GameObject.CompareTag("enemy") || t.GameObject.CompareTag("ally")));
    }
}
