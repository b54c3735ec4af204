using Mergefield.Engine.Tweening;

namespace Mergefield.Game.Combat;

// What a fighter can have tweening at once in a fight, so the fight keeps spares for all of it.
public abstract partial class Fighter
{
    /// <summary>
    /// Adds the most tweens this fighter can run at once in a fight. A tween killed and replaced in one frame counts
    /// twice (the old one is handed back at the end of the frame's tweens).
    /// </summary>
    internal void CountTweens(TweenNeeds needs)
    {
        // The health bar's drain (replaced at each hit) and the fall's delayed freeze.
        needs.Fill += 2;
        needs.Tweens += 3;
        // A pop-up star: its shake, its grow, the call that shrinks it, the shrink.
        int stars = combat_fxs.Count;
        needs.Shake += stars;
        if (stars > 0)
        {
            needs.ShakeVibrato = Math.Max(needs.ShakeVibrato, FighterFx.PopUpShakes);
            needs.ShakeSeconds = MathF.Max(needs.ShakeSeconds, FighterFx.PopUpShakeSeconds);
        }
        needs.Scale += 2 * stars;
        needs.Tweens += 4 * stars;
        // A throw: the body's tumble, the flight (straight or arcing) and the shrink where it struck, each replaced
        // when the projectile is thrown again or strikes.
        int arrows = throw_objects.Length;
        needs.Rotate += 2 * arrows;
        needs.Move += 2 * arrows;
        needs.Jump += 2 * arrows;
        needs.Scale += 2 * arrows;
        needs.Tweens += 6 * arrows;
        if (is_long_hand)
        {
            // Two arms of a segment and a hand each: out, back, and back at the fall; the pull-back call and the late blow.
            needs.ScaleAxis += 3 * 2;
            needs.LocalMoveAxis += 3 * 4;
            needs.Tweens += 3 * 6 + 2;
        }
        CountSideTweens(needs);
    }

    /// <summary>The side's own tweens, added to <see cref="CountTweens"/>.</summary>
    private protected virtual void CountSideTweens(TweenNeeds needs)
    {
    }
}
