using System.Numerics;
using Mergefield.Engine.Platform;

namespace Mergefield.Desktop.Replays;

/// <summary>The game's keys as actions: what Escape, Space or Enter, and M asked for in a frame.</summary>
[Flags]
internal enum KeyActions
{
    None = 0,
    Escape = 1,
    Main = 2,
    Sound = 4,
}

/// <summary>What the player's mouse did to the open advert in a frame.</summary>
internal enum AdvertTouch
{
    None,
    Close,
    Card,
}

/// <summary>The pointer as the world samples it once a step.</summary>
internal readonly record struct PointerSample(Vector2 Position, bool Down, bool Present);

/// <summary>
/// Everything from outside that reaches the world before one step, besides the pointer: the keys' actions, the
/// player's touch on an advert or the banner, a change of focus, a new size of the play area.
/// </summary>
internal sealed record StepInput
{
    public KeyActions Keys { get; init; }
    public AdvertTouch Advert { get; init; }
    public bool BannerClick { get; init; }
    public AppState? Focus { get; init; }
    public (int Width, int Height)? Resize { get; init; }

    public bool IsEmpty => Keys == KeyActions.None && Advert == AdvertTouch.None && !BannerClick && Focus is null && Resize is null;

    public static readonly StepInput Nothing = new();

    /// <summary>Two frames' inputs that reach the same step (a frame that ran no step passes its inputs on).</summary>
    public StepInput With(StepInput later) => new()
    {
        Keys = Keys | later.Keys,
        Advert = later.Advert != AdvertTouch.None ? later.Advert : Advert,
        BannerClick = BannerClick || later.BannerClick,
        Focus = later.Focus ?? Focus,
        Resize = later.Resize ?? Resize,
    };
}
