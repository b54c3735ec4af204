/*
 * Start records the resting place and yaw, and Update rebuilds both from unscaled time, so the
 * motion ignores the time scale.
 */
using System.Numerics;
using Mergefield.Engine.Mathematics;
using Mergefield.Engine.Scenes;

namespace Mergefield.Game.Meta;

/// <summary>Turns the map's gift box slowly and hops it now and then, so the player notices it.</summary>
public sealed class GiftBob : Behaviour
{
    public float turnDegreesPerSecond = 40f;
    public float hopEverySeconds = 2.5f;
    public float hopHeight = 0.35f;
    private Vector3 _rest;
    private float _yaw;

    protected override void Start()
    {
        _rest = Transform.LocalPosition;
        _yaw = Transform.LocalEulerAngles.Y;
    }

    protected override void Update()
    {
        float t = World.Time.UnscaledTime;
        _yaw += turnDegreesPerSecond * World.Time.UnscaledDeltaTime;
        // Built from the yaw alone, so any starting tilt about x or z is dropped.
        Transform.LocalRotation = Mathx.Euler(0f, _yaw, 0f);
        float phase = t % hopEverySeconds;
        // A phase of 0.2 gives the peak, 0.35; from 0.4 to 2.5 the box rests.
        float hop = phase < 0.4f ? MathF.Sin(phase / 0.4f * MathF.PI) * hopHeight : 0f;
        // Added to the stored rest position, so hops never accumulate.
        Transform.LocalPosition = _rest + new Vector3(0, hop, 0);
    }
}
