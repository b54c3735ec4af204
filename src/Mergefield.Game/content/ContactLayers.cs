using Mergefield.Engine.Hosting;
using Mergefield.Engine.Scenes;

namespace Mergefield.Game.Content;

/// <summary>Layers whose colliders never pair in the scene's physics (ray casts still find them).</summary>
public static class ContactLayers
{
    /// <summary>
    /// Props that are only there to be tapped (the gift box, the chest after a lost battle): their trigger is for the
    /// press ray, and nothing on them hears a contact.
    /// </summary>
    public static readonly int Prop = LayerMask.NameToLayer("prop");

    /// <summary>
    /// The traps' zones. A trap hears enemies only, and nothing else that could stand in a zone (the ground, an ally,
    /// another trap, an arrow, which looks for fighters) hears a trap, so a zone pairs with enemies and nothing else.
    /// </summary>
    public static readonly int Trap = LayerMask.NameToLayer("trap");

    /// <summary>
    /// The ground and the cells are triggers that only the drag ray looks for, and nothing on them or on a fighter
    /// hears a trigger (fighters hear solid contacts only), so a fighter touching them would be work nobody hears.
    /// A prop pairs with nothing: the traps and arrows beside it hear only fighters. A trap's zone meets only enemies.
    /// Arrows sit on the default layer and still meet everything else.
    /// </summary>
    public static void Apply(World world)
    {
        var physics = world.Physics;
        foreach (var still in new[] { "ground", "grid" })
            foreach (var side in new[] { "ally", "enemy" })
                physics.IgnoreLayerCollision(LayerMask.NameToLayer(still), LayerMask.NameToLayer(side));
        for (int layer = 0; layer < 32; layer++) physics.IgnoreLayerCollision(Prop, layer);
        int enemy = LayerMask.NameToLayer("enemy");
        for (int layer = 0; layer < 32; layer++)
            if (layer != enemy) physics.IgnoreLayerCollision(Trap, layer);
    }
}
