using Mergefield.Engine.Scenes;

namespace Mergefield.Game.Meta;

/// <summary>Sweeps the multiplier pointer back and forth along x on unscaled time, easing at both ends.</summary>
public sealed class ArrowSwing : Behaviour
{
    public float from = -400f, to = 400f;
    /// <summary>Seconds for one sweep from one end to the other.</summary>
    public float sweepSeconds = 1.1f;
    /// <summary>Held still while the player presses the bonus button, so the sum under the finger is the one paid.</summary>
    public bool held;
    private float _swept;

    protected override void OnEnable() => _swept = 0f;

    protected override void Update()
    {
        if (!held) _swept += World.Time.UnscaledDeltaTime;
        float t = _swept / MathF.Max(0.05f, sweepSeconds);
        // Cosine ping-pong: 0 at `from`, 1 at `to`, and back.
        float k = 0.5f - 0.5f * MathF.Cos(t * MathF.PI);
        var p = Transform.LocalPosition;
        Transform.LocalPosition = new System.Numerics.Vector3(from + (to - from) * k, p.Y, p.Z);
    }
}
