using Mergefield.Engine.Scenes;

namespace Mergefield.Game.Board;

/// <summary>A press on a cell's floor picks up the fighter standing on that cell, as a press on its body would.</summary>
public sealed class CellPress : Behaviour
{
    protected override void OnPointerPressed()
    {
        var control = LevelControl.instance;
        if (control is null) return;
        foreach (var ally in control.allies)
        {
            if (ally.grid != Transform) continue;
            ally.PickUp();
            return;
        }
    }
}
