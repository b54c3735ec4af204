using System.Text;
using Mergefield.Engine.Audio;
using Mergefield.Engine.Hosting;
using Mergefield.Engine.Storage;
using Mergefield.Game;
using Mergefield.Game.Board;

namespace Mergefield.Simulation.Sound;

/// <summary>A stretch of play as the recording output heard it: every call on the output, and the steps to mix.</summary>
public sealed record SoundScene(string Name, IReadOnlyList<AudioEvent> Events, int FromStep, int ToStep)
{
    public int Effects => Events.Count(e => e.Kind == AudioEventKind.OneShot && e.Step >= FromStep && e.Step < ToStep);

    public float Seconds => (ToStep - FromStep) * (float)Mixer.StepSeconds;
}

/// <summary>
/// The two loudest moments of the game, played headless: a full board of 15 strong fighters at level 50, whose 15
/// enemies all come in at the level's start, and the whole battle against them up to the result popup.
/// </summary>
public static class SoundScenes
{
    public const int LevelIndex = 49;
    private const int Seed = 7;
    private const int BoundSteps = 60 * 180;

    /// <summary>The level being set up: the game scene's first frames, every fighter and enemy spawning, 3 s on.</summary>
    public static SoundScene LevelStart()
    {
        var (host, output) = Start();
        host.StepSeconds(3f);
        return new SoundScene("level 50 start, 15 fighters and 15 enemies", output.Events.ToArray(), 0, output.Steps);
    }

    /// <summary>FIGHT pressed a second after the level is set up, the battle to its end and the result popup's first 4 s.</summary>
    public static SoundScene Battle()
    {
        var (host, output) = Start();
        host.StepSeconds(1f);
        int from = output.Steps;
        var control = LevelControl.instance!;
        control.StartBattle();
        for (int i = 0; control.winstatus == winstatus.none; i++)
        {
            if (i > BoundSteps) throw new InvalidOperationException("the battle was not decided within three minutes of play");
            host.Step();
        }
        host.StepSeconds(4f);
        return new SoundScene($"level 50 battle, 15 a side ({control.winstatus})", output.Events.ToArray(), from, output.Steps);
    }

    /// <summary>15 fighters of grades e10 to e13, both kinds, on the level with 15 enemies.</summary>
    public static MemoryPreferenceStore FullBoard()
    {
        var prefs = new MemoryPreferenceStore();
        prefs.SetInt("level_unlock", LevelIndex);
        prefs.SetInt("animal_level", 40);
        prefs.SetInt("human_level", 40);
        var team = new StringBuilder("{\"positions\":[");
        for (int cell = 0; cell < BoardLimits.CellCount; cell++)
            team.Append(cell > 0 ? "," : "").Append($"{{\"type\":{cell % 2},\"evolution\":{9 + cell % 4},\"index_pos\":{cell}}}");
        prefs.SetString("current_team", team.Append("]}").ToString());
        return prefs;
    }

    private static (HeadlessHost Host, RecordingAudioOutput Output) Start()
    {
        var host = new HeadlessHost(Seed, FullBoard());
        var output = (RecordingAudioOutput)host.World.Audio.Output;
        GameBootstrap.Start(host.World);
        for (int i = 0; LevelControl.instance is not { cur_level: > 0 } c || c.allies.Count < BoardLimits.CellCount; i++)
        {
            if (i > BoundSteps) throw new InvalidOperationException("the level was not set up");
            host.Step();
        }
        host.StepFrames(3);
        return (host, output);
    }
}
