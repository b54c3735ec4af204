using Mergefield.Engine.Hosting;
using Mergefield.Engine.Platform;
using Mergefield.Engine.Storage;
using Mergefield.Game.Board;
using Mergefield.Game.Framework;

namespace Mergefield.Desktop.Startup;

/// <summary>
/// Plays battles of a made-up full board (<see cref="WarmupBoard"/>) in throw-away headless worlds on a thread of its
/// own while the loading screen and the board show, so that the battle's code is compiled, run and tiered up before
/// the player's first FIGHT; otherwise the first battle of a process runs freshly compiled, slow code for a few hundred
/// milliseconds. Each world is the simulator's kind: a fixed seed, a memory store, recording services and sound, a
/// silent log. It shares nothing with the player's world but the code: its own random numbers, and its own values of
/// the game's statics (those are bound per thread, <see cref="GameWorld"/>). Played once per process; stops at the
/// battle it is in as soon as <see cref="Stop"/> is called.
/// </summary>
internal sealed class BattleWarmup : IDisposable
{
    /// <summary>
    /// About what fits in the loading screen's seconds; more did no better at the board (the methods reach optimised
    /// code in the seconds after), and a warm-up still playing at FIGHT takes a core from the real battle.
    /// </summary>
    public const int DefaultBattles = 12;

    /// <summary>The warm-up's own seed: its battles are the same in every run.</summary>
    public const int Seed = 7;

    /// <summary>A warm-up battle that has not ended by now is cut: what it runs has run.</summary>
    private const int MaxBattleSteps = 60 * 60;

    private readonly Thread _thread;
    private readonly int _battles;
    private volatile bool _stop;
    private int _played;

    private BattleWarmup(int battles)
    {
        _battles = battles;
        _thread = new Thread(Run) { IsBackground = true, Name = "battle warm-up" };
    }

    public static BattleWarmup Start(int battles = DefaultBattles)
    {
        var warmup = new BattleWarmup(battles);
        warmup._thread.Start();
        return warmup;
    }

    /// <summary>Battles played to the end so far.</summary>
    public int Played => Volatile.Read(ref _played);

    public bool IsStopped => _stop;

    /// <summary>Asks the warm-up to end within one of its steps; returns at once.</summary>
    public void Stop() => _stop = true;

    /// <summary>Waits for the warm-up's thread to end.</summary>
    public bool Join(TimeSpan timeout) => _thread.Join(timeout);

    public void Dispose() => Stop();

    // The level the player was first shown; read and written by the window's thread only.
    private LevelControl? _board;

    /// <summary>
    /// Called by the window's thread after each frame's steps, with the player's world attached: stops the warm-up once
    /// the player starts a battle or leaves the level first shown (the real battle then needs the cores to itself).
    /// </summary>
    public void WatchPlayer()
    {
        if (_stop) return;
        var now = LevelControl.instance;
        if (now is null || !now.IsAlive)
        {
            if (_board is not null) Stop();
            return;
        }
        _board ??= now;
        if (!ReferenceEquals(now, _board) || now.ally_hp > 0 || now.winstatus != winstatus.none) Stop();
    }

    private void Run()
    {
        // When the cores are short the window's frames come first; the warm-up then takes longer.
        YieldingThread.LowerCurrent();
        try
        {
            for (int i = 0; i < _battles && !_stop; i++)
                if (PlayOne()) Interlocked.Increment(ref _played);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // A warm-up that fails changes nothing the player sees: the real battle compiles its code itself, as before.
        }
        finally
        {
            GameWorld.Detach();
        }
    }

    /// <summary>Starts a world, waits for its board, fights; false when stopped on the way.</summary>
    private bool PlayOne()
    {
        var host = new EngineHost(new WorldOptions
        {
            Seed = Seed,
            Prefs = WarmupBoard.Profile(),
            Log = new Log { Enabled = false },
        });
        try
        {
            return Fight(host);
        }
        finally
        {
            host.World.Services.Dispose();
        }
    }

    private bool Fight(EngineHost host)
    {
        Game.GameBootstrap.Start(host.World);
        LevelControl? control = null;
        for (int step = 0; step < MaxBattleSteps && control is null; step++)
        {
            if (_stop) return false;
            host.Step(HeadlessHost.FrameSeconds);
            if (LevelControl.instance is { cur_level: > 0 } c && c.allies.Count == BoardLimits.CellCount) control = c;
        }
        if (control is null) return false;
        control.StartBattle();
        for (int step = 0; step < MaxBattleSteps && control.winstatus == winstatus.none; step++)
        {
            if (_stop) return false;
            host.Step(HeadlessHost.FrameSeconds);
        }
        return true;
    }
}
