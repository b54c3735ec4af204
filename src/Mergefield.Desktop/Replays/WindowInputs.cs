using Mergefield.Desktop.Ads;
using Mergefield.Desktop.Window;
using Mergefield.Engine.Hosting;

namespace Mergefield.Desktop.Replays;

/// <summary>How a step's input acts on the world: the same for a player's window and for a replay, drawn or not.</summary>
internal static class WindowInputs
{
    public static Action<StepInput> Applier(World world, HouseAdPresenter advert) => input =>
    {
        if (input.Resize is { } size) world.Screen.Resize(size.Width, size.Height);
        if (input.Focus is { } focus) world.AppState.Raise(focus);
        if (input.BannerClick) BannerOverlay.Click(world);
        advert.Touch(input.Advert);
        if (input.Keys != KeyActions.None) Keys.Apply(world, advert, input.Keys);
    };
}
