namespace Mergefield.Game.Combat;

/// <summary>What a fighter of either side shows the other side's targeting.</summary>
internal interface ICombatant
{
    /// <summary>The fighter's `dead` flag.</summary>
    bool IsDown { get; }
}
