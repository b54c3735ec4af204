using Mergefield.Engine.Hosting;
using Mergefield.Engine.Scenes;

namespace Mergefield.Game.Content;

/// <summary>Layers whose colliders never pair in the scene's physics (ray casts still find them).</summary>
public static class ContactLayers
{
    /// <summary>
    /// The ground and the cells are triggers that only the drag ray looks for, and nothing on them or on a fighter
    /// hears a trigger (fighters hear solid contacts only), so a fighter touching them would be work nobody hears.
    /// Arrows and traps sit on the default layer and still meet everything.
    /// </summary>
    public static void Apply(World world)
    {
        var physics = world.Physics;
        foreach (var still in new[] { "ground", "grid" })
        foreach (var side in new[] { "ally", "enemy" })
            physics.IgnoreLayerCollision(LayerMask.NameToLayer(still), LayerMask.NameToLayer(side));
    }
}
