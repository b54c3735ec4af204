using System.Numerics;
using Mergefield.Engine.Effects;
using Mergefield.Engine.Hosting;
using Mergefield.Engine.Mathematics;
using Mergefield.Engine.Scenes;
using Mergefield.Engine.Tweening;

namespace Mergefield.Game.Combat;

/// <summary>What allies and enemies do alike: reuse in turn, facing a target, hit effects and the pop-up star.</summary>
internal static class FighterFx
{
    /// <summary>The most draws spent looking for a pop-up effect that is not already showing.</summary>
    public const int MaxPopUpDraws = 101;

    /// <summary>No fighter this far away or farther is ever chosen as a target.</summary>
    public const float NoTargetDistance = 100000f;

    /// <summary>
    /// The nearest living fighter of a list, measured in three dimensions; only a strictly smaller distance replaces
    /// the best so far, so the earlier one in the list wins a tie. None when no living fighter qualifies.
    /// </summary>
    public static T? Nearest<T>(List<T>? fighters, Vector3 here) where T : Fighter
    {
        if (fighters is null) return null;
        T? best = null;
        float bestDistance = NoTargetDistance;
        for (int i = 0; i < fighters.Count; i++)
        {
            var f = fighters[i];
            if (!Component.Alive(f) || f.dead) continue;
            float d = Vector3.Distance(f.Transform.Position, here);
            if (d < bestDistance)
            {
                bestDistance = d;
                best = f;
            }
        }
        return best;
    }

    /// <summary>Takes the head of the queue and puts it straight back at the tail, whether or not its last use has ended.</summary>
    public static T NextInTurn<T>(Queue<T> queue)
    {
        var item = queue.Dequeue();
        queue.Enqueue(item);
        return item;
    }

    /// <summary>Turns the body about the vertical axis toward a point; the height difference does not matter.</summary>
    public static void Face(Transform body, Vector3 from, Vector3 to)
    {
        float yaw = MathF.Atan2(to.X - from.X, to.Z - from.Z) * 57.29578f;
        body.Rotation = Mathx.Euler(0f, yaw, 0f);
    }

    /// <summary>Moves the next hit effect in turn to a point and plays it from the start.</summary>
    public static void PlayHit(Queue<ParticleBurst> queue, Vector3 at)
    {
        var par = NextInTurn(queue);
        par.Transform.Position = at;
        par.Play();
    }

    /// <summary>About one hit in three pops up a star that is not already showing; with all of them out, nothing shows.</summary>
    public static void PopUp(World world, List<GameObject> fxs)
    {
        var random = world.Random;
        if (random.Range(0, 3) != 0) return;
        var fx = fxs[random.Range(0, fxs.Count)];
        for (int draws = 1; fx.ActiveSelf && draws < MaxPopUpDraws; draws++) fx = fxs[random.Range(0, fxs.Count)];
        if (fx.ActiveSelf) return;

        fx.SetActive(true);
        var t = fx.Transform;
        t.LocalScale = Vector3.Zero;
        t.LocalPosition = random.OnUnitSphere();
        t.ShakeRotation(PopUpShakeSeconds, 30f, PopUpShakes, 90f, fadeOut: true).Release();
        t.TweenScale(random.Range(1.2f, 1.5f), 0.3f).Release();
        world.Tweens.DelayedCall(1f, ShrinkAway.On(fx, PopUpShrinkSeconds).Shrink).Release();
    }

    /// <summary>A pop-up star shakes this long, this many times a second.</summary>
    public const float PopUpShakeSeconds = 1f;
    public const int PopUpShakes = 20;

    /// <summary>A pop-up star shrinks away over this long, a second after it showed.</summary>
    public const float PopUpShrinkSeconds = 1f;
}
