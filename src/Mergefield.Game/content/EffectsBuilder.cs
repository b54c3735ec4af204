/*
 * Builds the win confetti as an object of its own and returns its burst without starting it here.
 */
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
}
