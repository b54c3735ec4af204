using System.Numerics;

namespace Mergefield.Engine.Animation;

/// <summary>
/// Ready-made motions for fighters built from primitive shapes. Each takes the names of the parts it moves;
/// parts a model lacks are skipped.
/// </summary>
public static class ProceduralClips
{
    private const float Tau = MathF.PI * 2f;

    /// <summary>Legs swing in turn about x while the body bobs twice per stride. Loops.</summary>
    public static AnimationClip Walk(string name = "walk", float length = 0.6f, string leftLeg = "leg_l", string rightLeg = "leg_r",
        string body = "model", float swingDegrees = 30f, float bob = 0.06f) =>
        new(name, length, true, (t, pose) =>
        {
            float phase = t / length * Tau;
            float swing = MathF.Sin(phase) * swingDegrees;
            pose.SetRotation(leftLeg, new Vector3(swing, 0, 0));
            pose.SetRotation(rightLeg, new Vector3(-swing, 0, 0));
            pose.SetPosition(body, new Vector3(0, MathF.Abs(MathF.Sin(phase)) * bob, 0));
        });

    /// <summary>A slow breath: the body swells a little. Loops.</summary>
    public static AnimationClip Idle(string name = "idle", float length = 1.6f, string body = "model", float amount = 0.03f) =>
        new(name, length, true, (t, pose) => pose.SetScale(body, 1f + MathF.Sin(t / length * Tau) * amount));

    /// <summary>The body tips over sideways and sinks a little, then lies still.</summary>
    public static AnimationClip Die(string name = "die", float length = 0.8f, string body = "model", float sink = 0.2f) =>
        new(name, length, false, (t, pose) =>
        {
            float u = EaseOutQuad(t / length);
            pose.SetRotation(body, new Vector3(0, 0, 90f * u));
            pose.SetPosition(body, new Vector3(0, -sink * u, 0));
        });

    /// <summary>Lifted off the board: rises and leans back, then holds in the air.</summary>
    public static AnimationClip FlyUp(string name = "fly_up", float length = 0.25f, string body = "model", float height = 0.8f) =>
        new(name, length, false, (t, pose) =>
        {
            float u = EaseOutQuad(t / length);
            pose.SetPosition(body, new Vector3(0, height * u, 0));
            pose.SetRotation(body, new Vector3(-10f * u, 0, 0));
        });

    /// <summary>Set down: drops from the air and squashes as it lands, ending at rest.</summary>
    public static AnimationClip FlyDown(string name = "fly_down", float length = 0.35f, string body = "model", float height = 0.8f) =>
        new(name, length, false, (t, pose) =>
        {
            float u = t / length;
            float fall = Math.Clamp(u / 0.6f, 0f, 1f);
            pose.SetPosition(body, new Vector3(0, height * (1f - fall * fall), 0));
            float squash = u < 0.6f ? 0f : MathF.Sin((u - 0.6f) / 0.4f * MathF.PI) * 0.15f;
            pose.SetScale(body, new Vector3(1f + squash, 1f - squash, 1f + squash));
        });

    /// <summary>A strike: the arm winds back, swings through and returns.</summary>
    public static AnimationClip Attack(string name = "attack", float length = 0.5f, string arm = "arm_r", string body = "model", float swingDegrees = 100f) =>
        new(name, length, false, (t, pose) =>
        {
            float u = t / length;
            float a = u < 0.3f ? -0.4f * (u / 0.3f) : u < 0.6f ? -0.4f + 1.4f * ((u - 0.3f) / 0.3f) : 1f - (u - 0.6f) / 0.4f;
            pose.SetRotation(arm, new Vector3(-swingDegrees * a, 0, 0));
            pose.SetRotation(body, new Vector3(8f * MathF.Max(0f, a), 0, 0));
        });

    /// <summary>Hops on the spot with the arms up. Loops.</summary>
    public static AnimationClip Victory(string name = "victory", float length = 0.7f, string body = "model", string leftArm = "arm_l",
        string rightArm = "arm_r", float hop = 0.35f) =>
        new(name, length, true, (t, pose) =>
        {
            float u = t / length;
            pose.SetPosition(body, new Vector3(0, hop * 4f * u * (1f - u), 0));
            pose.SetRotation(leftArm, new Vector3(0, 0, 150f));
            pose.SetRotation(rightArm, new Vector3(0, 0, -150f));
        });

    private static float EaseOutQuad(float u)
    {
        u = Math.Clamp(u, 0f, 1f);
        return 1f - (1f - u) * (1f - u);
    }
}
