/*
 * Changes the player's team between fights, keeping the fighters in the scene and the saved
 * entries in currentTeam.positions in step. An entry is tied to its fighter only by cell index, so
 * that index is read from the fighter's grid before the entry is edited. Each change runs inside a
 * profile transaction that lasts to the end of its method, and calls SaveTeam once the entries are
 * edited.
 */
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
        // The caller must have matched type and evolution and ruled out e15; nothing is checked
        // here. With g = 3 the new fighter gets evolution value 4, and a stored level below 5
        // rises to 5 and is announced, so repeating a merge announces nothing.
        int g = (int)a1.evolution;
        int n = g + 2;
        var profile = Profile;
        using var save = profile.Transaction();
        if (animalType == animal_type.human)
        {
            if (profile.human_level < n)
            {
                AnnounceNewEvolution(1, g + 1);
                profile.human_level = n;
            }
        }
        else if (profile.animal_level < n)
        {
            AnnounceNewEvolution(0, g + 1);
            profile.animal_level = n;
        }

        // The target and both indices are taken while the fighters still exist.
        var target = a1.grid!;
        int i1 = CellIndex(a1.grid), i2 = CellIndex(a2.grid);
        allies.Remove(a1);
        allies.Remove(a2);
        GameObject.Destroy(a1.GameObject);
        GameObject.Destroy(a2.GameObject);

        // Both old entries go before the spawn, so none is left for the target cell when the
        // merged fighter takes it.
        var e1 = currentTeam.positions.Find(p => p.index_pos == i1);
        if (e1 is not null) currentTeam.positions.Remove(e1);
        var e2 = currentTeam.positions.Find(p => p.index_pos == i2);
        if (e2 is not null) currentTeam.positions.Remove(e2);
        SaveTeam();

        SoundControl.Play(static s => s.merge);

        SpawnAlly(target, (evolution)(g + 1), animalType, addToCached: true, startAtk: false, is_merge: true);
        UpdatePrice();
        tutorial.OnMerge();
        World.Haptics.Vibrate(100);
    }

    /// <summary>
    /// The popup gets kind 1 for a human or 0 for an animal, then the new evolution's number.
    /// </summary>
    private void AnnounceNewEvolution(int kind, int newIndex)
    {
        SoundControl.Play(static s => s.newlevel);
        UIController.instace?.NewLevelPopup?.Show(new List<int> { kind, newIndex });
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
