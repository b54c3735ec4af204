using System.Numerics;
using Mergefield.Engine.Hosting;
using Mergefield.Engine.Input;
using Mergefield.Engine.Services;

namespace Mergefield.Simulation;

/// <summary>
/// The game as the bot meets it: the world it looks at, the pointer its hand moves (in the game's screen pixels,
/// the same pixels the interface and the camera use), the full-screen advert, and one fixed step of 1/60 s.
/// Headless it is the simulator's host; in the window it is the window's frame loop.
/// </summary>
public interface IPlaySeat
{
    World World { get; }
    ScriptedPointer Hand { get; }
    IAdvertScreen Advert { get; }
    void Step();
}

/// <summary>The full-screen advert as a player meets it: it shows, and then closes itself or offers its close button.</summary>
public interface IAdvertScreen
{
    bool IsShowing { get; }

    /// <summary>Adverts opened so far.</summary>
    int Opened { get; }

    /// <summary>Where to press to close the advert once it has run to the end, in the game's screen pixels; null while it must be sat through.</summary>
    Vector2? CloseButton { get; }
}

/// <summary>The simulator's seat: the headless host, its scripted pointer, and the house advert that closes itself.</summary>
internal sealed class HeadlessSeat(HeadlessHost host) : IPlaySeat, IAdvertScreen
{
    public World World => host.World;
    public ScriptedPointer Hand => host.Pointer;
    public IAdvertScreen Advert => this;
    public void Step() => host.Step();

    private HouseAdSdk? Sdk => World.Services.Ads as HouseAdSdk;
    public bool IsShowing => Sdk?.IsShowingFullScreen ?? false;
    public int Opened => (Sdk?.Presenter as HeadlessAdPresenter)?.Shown.Count ?? 0;
    public Vector2? CloseButton => null;
}
