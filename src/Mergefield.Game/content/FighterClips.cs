/*
 * Poses fighters as plain functions of time, with no state kept between frames. Two arrays, one
 * for animals and one for any other kind, are made once, and AddTo hands the same clip objects to
 * each animator. A clip's function takes the time in seconds and sets parts by name, so those
 * names must match the nodes FighterModels builds. AttackNames may only return names found in the
 * array of the same kind.
 */
using System.Numerics;
using Mergefield.Engine.Animation;
using Mergefield.Game.Board;

namespace Mergefield.Game.Content;

/// <summary>
/// The animation states of the fighters, as procedural poses of the model's named parts. The clips are shared by
/// every fighter of a kind: a clip only describes motion, the animator applies it to its own parts.
/// </summary>
public static class FighterClips
{
    private const float Tau = MathF.PI * 2f;

    private static readonly AnimationClip[] Animal =
    {
        new("walk", 0.5f, true, (t, p) =>
        {
            // One full sine per 0.5 s loop, so the stride joins up. Diagonal legs swing together,
            // and Abs gives the body two bounces per stride.
            float ph = t / 0.5f * Tau, swing = MathF.Sin(ph) * 32f;
            p.SetRotation("leg_fl", new Vector3(swing, 0, 0));
            p.SetRotation("leg_br", new Vector3(swing, 0, 0));
            p.SetRotation("leg_fr", new Vector3(-swing, 0, 0));
            p.SetRotation("leg_bl", new Vector3(-swing, 0, 0));
            p.SetPosition("model", new Vector3(0, MathF.Abs(MathF.Sin(ph)) * 0.08f, 0));
            p.SetRotation("tail", new Vector3(0, MathF.Sin(ph) * 25f, 0));
        }),
        new("attack", 0.55f, false, (t, p) =>
        {
            float u = t / 0.55f;
            // The first 35% draws back as far as -0.15; then half a sine carries the body forward,
            // 0.45 at most, at u = 0.675. The head dips only while lunge is positive, by up to
            // 22.5 degrees.
            float lunge = u < 0.35f ? -u / 0.35f * 0.15f : MathF.Sin((u - 0.35f) / 0.65f * MathF.PI) * 0.45f;
            p.SetPosition("model", new Vector3(0, 0, lunge));
            p.SetRotation("head", new Vector3(MathF.Max(0, lunge) * 50f, 0, 0));
        }),
        new("attack2", 0.55f, false, (t, p) =>
        {
            float u = t / 0.55f, rear = MathF.Sin(u * MathF.PI);
            p.SetRotation("model", new Vector3(-rear * 22f, 0, 0));
            p.SetRotation("leg_fl", new Vector3(-rear * 60f, 0, 0));
            p.SetRotation("leg_fr", new Vector3(-rear * 60f, 0, 0));
            p.SetPosition("model", new Vector3(0, rear * 0.2f, u > 0.6f ? (u - 0.6f) * 0.6f : 0));
        }),
        Die(),
        Victory("leg_fl", "leg_fr"),
        ProceduralClips.FlyUp(),
        ProceduralClips.FlyDown(),
        new("idle", 1.6f, true, (t, p) => p.SetScale("torso", 1f + MathF.Sin(t / 1.6f * Tau) * 0.03f)),
    };

    private static readonly AnimationClip[] Human =
    {
        ProceduralClips.Walk(),
        new("attack", 0.6f, false, (t, p) =>
        {
            float u = t / 0.6f;
            // The arm rises to -150 degrees by u = 0.45, swings to +40 by 0.65 and stays there
            // until 0.8, where the next line starts scaling it back to 0.
            float arm = u < 0.45f ? -150f * (u / 0.45f) : -150f + 190f * MathF.Min(1f, (u - 0.45f) / 0.2f);
            if (u > 0.8f) arm *= (1f - u) / 0.2f;
            p.SetRotation("arm_r", new Vector3(arm, 0, 0));
            p.SetRotation("model", new Vector3(u > 0.45f && u < 0.8f ? 8f : -4f * MathF.Sin(u * MathF.PI), 0, 0));
        }),
        new("attack_long", 0.6f, false, (t, p) =>
        {
            float u = t / 0.6f, push = MathF.Sin(u * MathF.PI);
            p.SetRotation("arm_l", new Vector3(-push * 15f, 0, 0));
            p.SetRotation("arm_r", new Vector3(-push * 15f, 0, 0));
            p.SetRotation("model", new Vector3(push * 10f, 0, 0));
        }),
        Die(),
        Victory("arm_l", "arm_r"),
        ProceduralClips.FlyUp(),
        ProceduralClips.FlyDown(),
        new("idle", 1.6f, true, (t, p) => p.SetScale("torso", 1f + MathF.Sin(t / 1.6f * Tau) * 0.025f)),
    };

    private static AnimationClip Die() => new("die", 0.9f, false, (t, p) =>
    {
        float u = MathF.Min(1f, t / 0.7f);
        // Ease-out: at t = 0.35 u goes from 0.5 to 0.75, so the body has already tipped 66
        // degrees. From 0.7 s to 0.9 s it lies still.
        u = 1f - (1f - u) * (1f - u);
        p.SetRotation("model", new Vector3(0, 0, 88f * u));
        p.SetPosition("model", new Vector3(0, -0.15f * u, 0));
    });

    private static AnimationClip Victory(string left, string right) => new("victory", 0.7f, true, (t, p) =>
    {
        // Zero at both ends of the loop, so one hop runs into the next without a jerk.
        float u = t / 0.7f, hop = MathF.Abs(MathF.Sin(u * MathF.PI));
        p.SetPosition("model", new Vector3(0, hop * 0.45f, 0));
        p.SetRotation(left, new Vector3(-140f * hop, 0, 0));
        p.SetRotation(right, new Vector3(-140f * hop, 0, 0));
    });

    public static void AddTo(Animator animator, animal_type kind)
    {
        foreach (var clip in kind == animal_type.animal ? Animal : Human) animator.AddClip(clip);
    }

    /// <summary>The attack clips a fighter picks from at random.</summary>
    public static string[] AttackNames(animal_type kind, bool longHand) =>
        kind == animal_type.animal ? new[] { "attack", "attack2" } : longHand ? new[] { "attack_long" } : new[] { "attack" };
}
