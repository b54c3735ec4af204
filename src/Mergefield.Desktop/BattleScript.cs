using Mergefield.Engine.Platform;
using Mergefield.Game.Board;

namespace Mergefield.Desktop;

/// <summary>
/// The hidden test hooks of the command line: FIGHT pressed after a given world step, and the battle's end written
/// to a file, so a battle in the window can be compared with the same battle run headless.
/// </summary>
internal sealed class BattleScript(int? fightAt, string? recordPath, Log log)
{
    private bool _recorded;

    public void AfterStep(int step)
    {
        if (step == fightAt) LevelControl.instance?.StartBattle();
        if (recordPath is null || _recorded || BattleRecord.Of(LevelControl.instance, step) is not { } record) return;
        _recorded = true;
        try
        {
            var full = Path.GetFullPath(recordPath);
            var dir = Path.GetDirectoryName(full);
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            File.WriteAllText(full, record.ToJson());
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            log.Error($"record-battle: {e.Message}");
        }
    }
}
