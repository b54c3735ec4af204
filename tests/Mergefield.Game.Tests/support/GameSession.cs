using System.Numerics;
using Mergefield.Engine.Hosting;
using Mergefield.Engine.Platform;
using Mergefield.Engine.Scenes;
using Mergefield.Engine.Services;
using Mergefield.Engine.Storage;
using Mergefield.Engine.UI;
using Mergefield.Game.Board;
using Mergefield.Game.Combat;
using Mergefield.Game.Meta;

namespace Mergefield.Game.Tests.Support;

/// <summary>
/// The real game, headless: the start-up scene, the 3 s loader, the game scene and its first frames, driven as a
/// player would with the pointer. Each session is a fresh run of the game process.
/// </summary>
public sealed class GameSession
{
    public HeadlessHost Host { get; }
    public IPreferenceStore Prefs { get; }
    public World World => Host.World;

    private GameSession(IPreferenceStore prefs, DeviceInfo device, int seed, Action<World>? configure, Func<World, ServiceSet>? services)
    {
        Prefs = prefs;
        Host = new HeadlessHost(seed, prefs, device, services: services);
        if (World.Services.Ads is Mergefield.Engine.Services.HouseAdSdk sdk) sdk.Called += AdCalls.Add;
        configure?.Invoke(World);
        GameBootstrap.Start(World);
    }

    /// <summary>Starts the game and steps until the level is loaded and its fighters have registered.</summary>
    /// <param name="configure">Runs on the new world before the first scene opens.</param>
    /// <param name="services">Builds the world's services in place of the recording fakes; they exist before any scene.</param>
    public static GameSession Start(Action<IPreferenceStore>? profile = null, int seed = 7, DeviceInfo? device = null, Action<World>? configure = null,
        Func<World, ServiceSet>? services = null)
    {
        var prefs = new MemoryPreferenceStore();
        profile?.Invoke(prefs);
        return Resume(prefs, seed, device, configure, services);
    }

    /// <summary>A new run of the game on a profile that already exists (quit and start again).</summary>
    public static GameSession Resume(IPreferenceStore prefs, int seed = 7, DeviceInfo? device = null, Action<World>? configure = null,
        Func<World, ServiceSet>? services = null)
    {
        var session = new GameSession(prefs, device ?? new DeviceInfo { IsDevelopmentBuild = true }, seed, configure, services);
        session.Host.StepUntil(() => LevelControl.instance is { cur_level: > 0 }, 60 * 10);
        session.Host.StepFrames(3);
        return session;
    }

    public LevelControl Control => LevelControl.instance!;
    public UIController Ui => UIController.instace!;
    public GridSelection Grid => Control.grid;

    public Transform Cell(int index) => Grid.grids[index];

    public Ally? AllyOn(int cell) => Control.allies.Find(a => a.grid == Cell(cell));

    public Vector2 ScreenOf(Vector3 world)
    {
        var p = World.MainCamera!.WorldToScreenPoint(world);
        return new Vector2(p.X, p.Y);
    }

    /// <summary>Presses on a fighter, drags it across the board to a cell and lets go there.</summary>
    public void Drag(Ally ally, int toCell, int steps = 8) => DragTo(ally, ScreenOf(Cell(toCell).Position));

    public void DragTo(Ally ally, Vector2 target, int steps = 8)
    {
        var from = ScreenOf(ally.Transform.Position + new Vector3(0, 0.6f, 0));
        var pointer = Host.Pointer;
        pointer.MoveTo(from);
        Host.Step();
        pointer.Press();
        Host.Step();
        for (int i = 1; i <= steps; i++)
        {
            pointer.MoveTo(Vector2.Lerp(from, target, i / (float)steps));
            Host.Step();
        }
        pointer.Release();
        Host.Step();
        Host.StepFrames(2);
    }

    /// <summary>Clicks the centre of an interface element.</summary>
    public void Click(GameObject button)
    {
        var rect = World.Ui.GetScreenRect(button.Rect());
        var pointer = Host.Pointer;
        pointer.MoveTo(rect.Center);
        Host.Step();
        pointer.Press();
        Host.Step();
        pointer.Release();
        Host.Step();
    }

    public string SavedTeam => Prefs.GetString("current_team");

    public long Coins => long.TryParse(Prefs.GetString("long_coin"), out var v) ? v : 0;

    /// <summary>Every call the game made to the house-advert SDK, in order.</summary>
    public List<string> AdCalls { get; } = new();

    public Mergefield.Engine.Services.HouseAdSdk Ads => (Mergefield.Engine.Services.HouseAdSdk)World.Services.Ads;

    public Mergefield.Engine.Services.HeadlessAdPresenter Presenter => (Mergefield.Engine.Services.HeadlessAdPresenter)Ads.Presenter;

    public Mergefield.Engine.Services.RecordingAttribution Attribution => (Mergefield.Engine.Services.RecordingAttribution)World.Services.Attribution;

    public Mergefield.Engine.Services.RecordingAnalytics Analytics => (Mergefield.Engine.Services.RecordingAnalytics)World.Services.Analytics;

    public List<string> PlayedSounds() =>
        ((Mergefield.Engine.Audio.RecordingAudioOutput)World.Audio.Output).OneShotNames.ToList();

    /// <summary>The text of the notice line when it is showing, else null.</summary>
    public string? Notice => Ui.NotiPopup is { } n && n.GameObject.ActiveSelf ? n.txtNoti.Content : null;
}
