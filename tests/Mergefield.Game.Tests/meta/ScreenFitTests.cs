using Mergefield.Engine.UI;
using Mergefield.Game.Meta;
using Mergefield.Game.Tests.Support;

namespace Mergefield.Game.Tests.Meta;

/// <summary>The interface's fit to the screen's shape: at the scene's start and after every change of size, on every screen canvas.</summary>
[Collection(GameCollection.Name)]
public class ScreenFitTests
{
    [Theory]
    [InlineData(1080, 1920, 0f)] // 1.78: match the width
    [InlineData(1080, 1800, 1f)] // 1.67: match the height
    [InlineData(1000, 1700, 0f)] // exactly 1.7
    [InlineData(1920, 1080, 1f)]
    public void The_match_factor_follows_the_screen_shape(int width, int height, float match) =>
        Assert.Equal(match, UIController.MatchFor(width, height));

    [Fact]
    public void Every_screen_canvas_takes_the_factor_at_the_start_and_again_after_a_resize()
    {
        var game = GameSession.Start(configure: w => w.Screen.Resize(1080, 1800));
        var scalers = Scalers(game);
        Assert.True(scalers.Count >= 2, "the HUD and the popups should each have a canvas");
        Assert.All(scalers, s => Assert.Equal(1f, s.MatchWidthOrHeight));

        game.World.Screen.Resize(540, 960);
        Assert.All(Scalers(game), s => Assert.Equal(0f, s.MatchWidthOrHeight));

        // The popups' canvas spans the whole new screen in reference units.
        var popups = game.Ui.DailyRewardPopup!.GameObject.Rect();
        var rect = game.World.Ui.GetScreenRect(popups);
        Assert.Equal(540f, rect.Width, 1f);
        Assert.Equal(960f, rect.Height, 1f);
    }

    private static List<CanvasScaler> Scalers(GameSession game) =>
        game.World.Ui.Canvases.Where(c => c.RenderMode == RenderMode.ScreenSpaceOverlay)
            .Select(c => c.GetComponent<CanvasScaler>()).OfType<CanvasScaler>().ToList();
}
