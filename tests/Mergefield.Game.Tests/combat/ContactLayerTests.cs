using System.Numerics;
using System.Reflection;
using Mergefield.Engine.Physics;
using Mergefield.Engine.Scenes;
using Mergefield.Game.Tests.Support;
using static Mergefield.Game.Tests.Combat.Battles;

namespace Mergefield.Game.Tests.Combat;

/// <summary>Fighters never pair with the ground's or the cells' triggers; every trigger someone hears still pairs.</summary>
[Collection(GameCollection.Name)]
public class ContactLayerTests
{
    private sealed class TriggerLog : Behaviour
    {
        public readonly List<GameObject> Entered = new();
        protected override void OnTriggerEnter(Collider other) => Entered.Add(other.GameObject);
    }

    private static readonly string[] QuietLayers = { "ground", "grid", "ally", "enemy" };

    private static bool OnFighterLayer(GameObject go) =>
        go.Layer == LayerMask.NameToLayer("ally") || go.Layer == LayerMask.NameToLayer("enemy");

    /// <summary>Level 1: one ally animal on cell 2 against the level's enemy.</summary>
    private static GameSession OneAlly() => WithTeam(0, E(0, 0, 2));

    [Fact]
    public void A_fighter_on_the_ground_and_a_cell_pairs_with_neither_but_a_trigger_on_the_default_layer_hears_it()
    {
        var game = OneAlly();
        var ally = game.AllyOn(2)!;
        var enemy = game.Control.enemies[0];
        var ground = game.World.Scenes.Find("ground")!.AddComponent<TriggerLog>();
        var cell = game.Cell(2).GameObject.AddComponent<TriggerLog>();
        TriggerLog Probe(string name, Vector3 at)
        {
            var go = game.World.CreateObject(name);
            go.Transform.Position = at;
            go.AddComponent(new BoxCollider { Size = new Vector3(0.5f), IsTrigger = true });
            return go.AddComponent<TriggerLog>();
        }
        var besideAlly = Probe("beside ally", ally.Transform.Position + new Vector3(0, 0.5f, 0));
        var besideEnemy = Probe("beside enemy", enemy.Transform.Position + new Vector3(0, 0.5f, 0));

        game.Host.StepFrames(3);
        // The drag ray still finds the cells the fighters stand on.
        Assert.True(game.World.Physics.Raycast(new Ray(game.Cell(2).Position + new Vector3(0, 5, 0), -Vector3.UnitY), 10f,
            LayerMask.GetMask("grid"), out _));
        StartFrozen(game);
        game.Host.StepSeconds(1f);

        // The drag ray and the fighters' solid contacts are what the ground and cells are for; neither hears a fighter.
        Assert.DoesNotContain(ground.Entered, OnFighterLayer);
        Assert.DoesNotContain(cell.Entered, OnFighterLayer);
        Assert.Contains(ally.GameObject, besideAlly.Entered);
        Assert.Contains(enemy.GameObject, besideEnemy.Entered);
    }

    [Fact]
    public void Nothing_on_the_ground_the_cells_or_a_fighter_listens_for_triggers_so_the_pairs_left_out_were_heard_by_no_one()
    {
        var game = OneAlly();
        StartFrozen(game);
        game.Host.StepSeconds(1f);

        var behaviours = new List<Behaviour>();
        game.World.Scenes.FindObjectsOfType(behaviours, includeInactive: true);
        var quiet = QuietLayers.Select(LayerMask.NameToLayer).ToHashSet();
        var onQuietLayers = behaviours.Where(b => quiet.Contains(b.GameObject.Layer)).ToList();
        Assert.Contains(onQuietLayers, b => b is Mergefield.Game.Combat.Fighter);
        foreach (var b in onQuietLayers)
        foreach (var hook in new[] { "OnTriggerEnter", "OnTriggerExit" })
        {
            var method = b.GetType().GetMethod(hook, BindingFlags.Instance | BindingFlags.NonPublic, new[] { typeof(Collider) })!;
            Assert.True(method.DeclaringType == typeof(Behaviour), $"{b.GetType().Name} on {b.GameObject.Name} hears {hook}");
        }
    }
}
