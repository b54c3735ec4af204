using System.Collections;
using System.Numerics;
using Mergefield.Engine.Physics;
using Mergefield.Engine.Scenes;
using Mergefield.Engine.Timing;
using Mergefield.Engine.Tweening;

namespace Mergefield.Game.Combat;

// The three-second cycle: the zone is live while the spikes rise and hold, dead while they sink.
public sealed partial class Trap
{
    public static readonly Vector3 RaisedPosition = Vector3.Zero;
    public static readonly Vector3 LoweredPosition = new(0f, -1.5f, 0f);

    private static readonly WaitForSeconds Hold = new(1f);

    partial void OnFightStarted() => StartCoroutine(IEStart());

    /// <summary>Runs until the trap object is hidden or the scene is left, also after the battle has ended.</summary>
    public IEnumerator IEStart()
    {
        while (true)
        {
            // Enabling the zone again reports every enemy already standing in it.
            col.Enabled = true;
            yield return strike.TweenLocalMove(RaisedPosition, 1f);
            yield return Hold;
            col.Enabled = false;
            yield return strike.TweenLocalMove(LoweredPosition, 1f);
        }
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (!col.Enabled) return;
        var go = other.GameObject;
        if (!go.CompareTag("enemy")) return;
        go.GetComponent<Enemy>()?.TakeDamage(damage, false);
    }
}
