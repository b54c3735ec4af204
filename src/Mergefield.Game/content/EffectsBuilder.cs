using System.Numerics;
using Mergefield.Engine.Effects;
using Mergefield.Engine.Hosting;
using Mergefield.Engine.Rendering;
using Mergefield.Engine.Scenes;

namespace Mergefield.Game.Content;

public static class EffectsBuilder
{
    /// <summary>Confetti over the board, played on a win.</summary>
    public static ParticleBurst WinBurst(World world)
    {
        var go = new GameObject(world, "win_par");
        go.Transform.Position = new Vector3(0, 4f, 2f);
        var p = go.AddComponent<ParticleBurst>();
        p.StartColor = Palette.Gold;
        // Ending at alpha 0 makes the gold fade out as it turns pink.
        p.EndColor = Color.Hex("#FF6AD5").WithAlpha(0f);
        return p;
    }

    /// <summary>The flash where two merged fighters meet: a quick ring of bright sparks low over the cell.</summary>
    public static ParticleBurst MergeBurst(World world)
    {
        var go = new GameObject(world, "merge_par");
        var p = go.AddComponent<ParticleBurst>();
        p.Count = 28;
        p.Lifetime = 0.45f;
        p.Speed = 5f;
        p.Spread = 80f;
        p.Gravity = 5f;
        p.Size = 0.28f;
        p.EndSize = 0.05f;
        p.StartColor = Color.Hex("#FFF6C8");
        p.EndColor = Palette.Gold.WithAlpha(0f);
        return p;
    }
}
