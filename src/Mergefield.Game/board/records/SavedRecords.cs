namespace Mergefield.Game.Board;

/// <summary>The saved team: the fighters on the board in placement order (not cell order).</summary>
public sealed class current_team
{
    public List<team_position> positions = new();
}

/// <summary>One occupied cell of the board.</summary>
public sealed class team_position
{
    public animal_type type;
    public evolution evolution;
    public int index_pos;

    public team_position() { }

    public team_position(animal_type type, evolution evolution, int indexPos)
    {
        this.type = type;
        this.evolution = evolution;
        index_pos = indexPos;
    }
}

/// <summary>The saved traps: entry i is the level of trap slot i; bought in slot order.</summary>
public sealed class current_trap
{
    public List<int> levels = new();
}
