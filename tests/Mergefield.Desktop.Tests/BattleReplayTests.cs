using Mergefield.Engine.Audio;
using Mergefield.Engine.Hosting;
using Mergefield.Engine.Input;
using Mergefield.Engine.Platform;
using Mergefield.Engine.Services;
using Mergefield.Engine.Storage;
using Mergefield.Game.Board;
using Mergefield.Desktop.Tests.Driving;
using Mergefield.Desktop.Tests.Isolation;

namespace Mergefield.Desktop.Tests;

/// <summary>
/// The window runs the simulation the tests check: a battle started on a fixed step with a fixed seed in the real
/// program ends exactly as the same battle run headless in this process, hit for hit.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class BattleReplayTests : IDisposable
{
    private const int Seed = 11;

    /// <summary>Steps the headless run may take; the window gets only as many frames as the battle needs.</summary>
    private const int MaxSteps = 60 * 60;

    private readonly TempFolder _temp = new("mergefield-replay-");
    private string _dir => _temp.Path;

    private readonly Xunit.Abstractions.ITestOutputHelper _out;

    public BattleReplayTests(Xunit.Abstractions.ITestOutputHelper output)
    {
        _out = output;
    }

    public void Dispose() => _temp.Dispose();

    private string DataFolder(string name)
    {
        var dir = Path.Combine(_dir, name);
        Directory.CreateDirectory(dir);
        using var store = new SqlitePreferenceStore(DataDirectory.ProfilePath(dir), new Log());
        LevelThreeProfile.Fill(store);
        return dir;
    }

    [DisplayFact]
    public void A_scripted_battle_in_the_window_ends_exactly_as_its_headless_replay()
    {
        // Headless first: it finds the step to press FIGHT on and how many frames the window needs.
        var (replay, fightAt) = Headless(DataFolder("replay"));
        _out.WriteLine($"FIGHT after step {fightAt}: {replay.ToJson()}");
        Assert.NotEqual(winstatus.none, replay.Outcome);
        Assert.True(replay.Coin > 0, "no enemy was hit");

        var record = Path.Combine(_dir, "battle.json");
        // Several steps to a drawn frame, as on a slow machine: the world must not notice.
        int frames = replay.Step / DesktopApp.MaxStepsPerFrame + 2;
        var psi = GameWindow.StartInfo(_dir, "--data-dir", DataFolder("window"), "--seed", $"{Seed}", "--frames", $"{frames}",
            "--steps-per-frame", $"{DesktopApp.MaxStepsPerFrame}", "--fight-at", $"{fightAt}", "--record-battle", record);
        // A guard against a hung window, not a timing check.
        var run = ChildProcess.Run(psi, TimeSpan.FromMinutes(5));
        Assert.True(run.Code == 0, run.Describe());
        Assert.True(File.Exists(record), "the window's battle was not decided within its frames");
        Assert.Equal(replay.ToJson(), File.ReadAllText(record));
    }

    /// <summary>The program's world with stand-ins for the mouse, the sound card and the drawn advert, stepped as the window steps it.</summary>
    private static (BattleRecord Record, int FightAt) Headless(string dataDir)
    {
        var log = new Log();
        using var prefs = new SqlitePreferenceStore(DataDirectory.ProfilePath(dataDir), log);
        ServiceSet? services = null;
        var host = new EngineHost(DesktopWorld.Options(Seed, dataDir, prefs, new ScriptedPointer(), new RecordingAudioOutput(),
            new HeadlessAdPresenter(), log, DesktopApp.Width, DesktopApp.Height, s => services = s));
        try
        {
            Mergefield.Game.GameBootstrap.Start(host.World);
            int fightAt = 0;
            for (int step = 1; step <= MaxSteps; step++)
            {
                host.Step(DesktopApp.FixedStep);
                // Half a second after the team has registered, as a player would press it.
                if (fightAt == 0 && LevelControl.instance is { allies.Count: 4 }) fightAt = step + 30;
                if (step == fightAt) LevelControl.instance!.StartBattle();
                if (BattleRecord.Of(LevelControl.instance, step) is { } r) return (r, fightAt);
            }
            throw new Xunit.Sdk.XunitException("the headless battle was not decided");
        }
        finally
        {
            services?.Dispose();
        }
    }
}
