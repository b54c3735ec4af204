using System.Numerics;
using Mergefield.Engine.Hosting;
using Mergefield.Engine.Scenes;
using Mergefield.Game.Board;
using Mergefield.Game.Combat;
using Mergefield.Game.Content;
using Mergefield.Game.Tests.Support;

namespace Mergefield.Game.Tests.Combat;

/// <summary>Set-ups shared by the combat tests: whole game sessions with a chosen team, and bare fighters in an empty world.</summary>
internal static class Battles
{
    public static string E(int type, int grade, int cell) => $$"""{"type":{{type}},"evolution":{{grade}},"index_pos":{{cell}}}""";

    /// <summary>A game on a level with a saved team (entries from <see cref="E"/>) and, optionally, more profile values.</summary>
    public static GameSession WithTeam(int levelUnlock, string team, Action<Mergefield.Engine.Storage.IPreferenceStore>? more = null, int seed = 7) =>
        GameSession.Start(p =>
        {
            p.SetInt("level_unlock", levelUnlock);
            p.SetString("current_team", "{\"positions\":[" + team + "]}");
            more?.Invoke(p);
        }, seed);

    /// <summary>Starts the battle, then stops every walker so the test alone decides who touches whom.</summary>
    public static void StartFrozen(GameSession game)
    {
        game.Control.StartBattle();
        foreach (var a in game.Control.allies) a.move_speed = 0f;
        foreach (var e in game.Control.enemies) e.move_speed = 0f;
    }

    public static int Count(this List<string> sounds, string name) => sounds.Count(s => s == name);

    /// <summary>An enemy of the real template in an otherwise empty world, ready to be hit (no controller, no profile).</summary>
    public static Enemy BareEnemy(World world, Vector3 at, animal_type kind = animal_type.animal, int grade = 0, int hp = 1000)
    {
        var go = FighterTemplates.Create(kind, ally: false)[grade].Instantiate(world, at, Quaternion.Identity);
        var enemy = go.GetComponent<Enemy>()!;
        enemy.hp = hp;
        enemy.curhp = hp;
        return enemy;
    }

    public static Ally BareAlly(World world, Vector3 at, animal_type kind = animal_type.human, int grade = 0, int hp = 1000)
    {
        var go = FighterTemplates.Create(kind, ally: true)[grade].Instantiate(world, at, Quaternion.Identity);
        var ally = go.GetComponent<Ally>()!;
        ally.hp = hp;
        ally.curhp = hp;
        return ally;
    }
}
