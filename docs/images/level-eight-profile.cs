// A profile at level 8 with ten fighters on the board and two traps: the README's screenshots start from it.
// Run by screenshots.sh: dotnet run docs/images/level-eight-profile.cs DIR
#:project ../../src/Mergefield.Engine/Mergefield.Engine.csproj
using Mergefield.Engine.Platform;
using Mergefield.Engine.Storage;

string dir = args[0];
Directory.CreateDirectory(dir);
using var p = new SqlitePreferenceStore(DataDirectory.ProfilePath(dir), new Log());
p.SetInt("level_unlock", 7);
p.SetInt("animal_level", 7);
p.SetInt("human_level", 7);
p.SetString("long_coin", "1250000");
p.SetString("current_team", "{\"positions\":[" + string.Join(",",
    Fighter(0, 6, 0), Fighter(0, 5, 1), Fighter(1, 5, 2), Fighter(0, 4, 3), Fighter(1, 6, 4),
    Fighter(1, 4, 5), Fighter(0, 5, 6), Fighter(1, 3, 7), Fighter(0, 2, 9), Fighter(1, 2, 10)) + "]}");
p.SetString("current_trap", """{"levels":[2,3]}""");

static string Fighter(int type, int grade, int cell) => $$"""{"type":{{type}},"evolution":{{grade}},"index_pos":{{cell}}}""";
