using Mergefield.Engine.Scenes;
using Mergefield.Game.Combat;
using Mergefield.Game.Meta;

namespace Mergefield.Game.Board;

public sealed partial class LevelControl
{
    /// <summary>Moves the saved entry of a fighter from one cell to another; the entry keeps its place in the list.</summary>
    public void MoveAllyToNewGrid(Transform oldGrid, Transform newGrid)
    {
        using var save = Profile.Transaction();
        int oldIndex = CellIndex(oldGrid), newIndex = CellIndex(newGrid);
        var entry = currentTeam.positions.Find(p => p.index_pos == oldIndex);
        // With no entry for the old cell nothing is re-indexed, yet the team is saved and the
        // tutorial told all the same.
        if (entry is not null) entry.index_pos = newIndex;
        SaveTeam();
        tutorial.OnMoveAlly();
    }

    /// <summary>Merges <paramref name="a1"/> (on the target cell) and the held <paramref name="a2"/> into the next evolution.</summary>
    public void Merge(Ally a1, Ally a2, animal_type animalType)
    {
        int g = (int)a1.evolution;
        int n = g + 2;
        var profile = Profile;
        using var save = profile.Transaction();
        int announce = -1;
        if (animalType == animal_type.human)
        {
            if (profile.human_level < n)
            {
                announce = 1;
                profile.human_level = n;
            }
        }
        else if (profile.animal_level < n)
        {
            announce = 0;
            profile.animal_level = n;
        }

        var target = a1.grid!;
        int i1 = CellIndex(a1.grid), i2 = CellIndex(a2.grid);
        allies.Remove(a1);
        allies.Remove(a2);

        var e1 = currentTeam.positions.Find(p => p.index_pos == i1);
        if (e1 is not null) currentTeam.positions.Remove(e1);
        var e2 = currentTeam.positions.Find(p => p.index_pos == i2);
        if (e2 is not null) currentTeam.positions.Remove(e2);
        SaveTeam();

        var made = SpawnAlly(target, (evolution)(g + 1), animalType, addToCached: true, startAtk: false, is_merge: true);
        PlayMergeBeat(a1, a2, made, announce < 0 ? null : new List<int> { announce, g + 1 });
        UpdatePrice();
        tutorial.OnMerge();
        World.Haptics.Vibrate(100);
    }


    /// <summary>Deletes a fighter from the board and the saved team; spawn counters and prices stay.</summary>
    public void RemoveAlly(Ally a1)
    {
        // Unlike the overload with isDead, this one edits the saved team and cannot end a fight.
        using var save = Profile.Transaction();
        int index = CellIndex(a1.grid);
        var entry = currentTeam.positions.Find(p => p.index_pos == index);
        if (entry is not null) currentTeam.positions.Remove(entry);
        SaveTeam();
        allies.Remove(a1);
        GameObject.Destroy(a1.GameObject);
        World.Haptics.Vibrate(100);
        UpdateButtonBuy();
    }
}
