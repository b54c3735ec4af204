using Mergefield.Engine.Storage;

namespace Mergefield.Desktop.Tests;

/// <summary>
/// A profile at level 3, the first without the tutorial, with a strong team of walkers, a thrower and a long-reach
/// fighter, and traps: a battle that runs most of what battles run. Shared by the tests that replay a battle.
/// </summary>
internal static class LevelThreeProfile
{
    public static void Fill(IPreferenceStore p)
    {
        p.SetInt("level_unlock", 2);
        p.SetInt("animal_level", 6);
        p.SetInt("human_level", 6);
        p.SetString("long_coin", "1000");
        p.SetString("current_team", "{\"positions\":[" + string.Join(",", E(0, 5, 1), E(0, 4, 0), E(1, 3, 4), E(1, 4, 7)) + "]}");
        p.SetString("current_trap", """{"levels":[1,2]}""");
    }

    public static MemoryPreferenceStore InMemory()
    {
        var p = new MemoryPreferenceStore();
        Fill(p);
        return p;
    }

    private static string E(int type, int grade, int cell) => $$"""{"type":{{type}},"evolution":{{grade}},"index_pos":{{cell}}}""";
}
