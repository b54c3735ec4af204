using System.Numerics;
using Mergefield.Engine.Scenes;

namespace Mergefield.Game.Meta;

/// <summary>
/// Reads which box the moving pointer is nearest to and reports when that changes. Something else moves the pointer
/// (<see cref="ArrowSwing"/> in the game scene); this only measures.
/// </summary>
public sealed class ArrowBonus : Behaviour
{
    public Transform child = null!;
    public List<BoxRW> box_rws = new();
    public int bonus;
    public Action? onChangeBonus;
    public int last_index = -1;

    protected override void Update()
    {
        if (child is null || box_rws.Count == 0) return;
        var at = child.Position;
        int nearest = 0;
        float best = float.PositiveInfinity;
        for (int i = 0; i < box_rws.Count; i++)
        {
            float d = Vector3.Distance(at, box_rws[i].Transform.Position);
            // Strictly nearer only: on a tie the earlier box keeps it.
            if (d < best)
            {
                best = d;
                nearest = i;
            }
        }
        if (nearest == last_index) return;
        last_index = nearest;
        bonus = box_rws[nearest].RW;
        onChangeBonus?.Invoke();
    }
}
