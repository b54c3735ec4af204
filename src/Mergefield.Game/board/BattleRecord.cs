using System.Globalization;

namespace Mergefield.Game.Board;

/// <summary>How a battle ended, on the world step that decided it: enough to tell two runs of one battle apart.</summary>
public sealed record BattleRecord(winstatus Outcome, long Coin, long AllyHp, long EnemyHp, int Step)
{
    /// <summary>The record of the controller's battle once it is decided, else none.</summary>
    public static BattleRecord? Of(LevelControl? control, int step) =>
        control is { winstatus: not winstatus.none } c
            ? new BattleRecord(c.winstatus, c.coin, c.current_ally_hp, c.current_enemy_hp, step)
            : null;

    public string ToJson() => string.Create(CultureInfo.InvariantCulture,
        $$"""{"outcome":"{{Outcome}}","coin":{{Coin}},"ally_hp":{{AllyHp}},"enemy_hp":{{EnemyHp}},"step":{{Step}}}""");
}
