/*
 * Fits a play area to each window size, asks the advert presenter or the banner for its rectangles
 * in that area, and compares their edges. Both tests draw from one list of sizes, so a size added
 * there is checked for the advert and the banner alike.
 */
using Mergefield.Desktop.Ads;
using Mergefield.Desktop.Window;
using Mergefield.Engine.Services;
using Raylib_cs;

namespace Mergefield.Desktop.Tests;

/// <summary>The house advert and the banner laid out in windows of every shape: inside the play area, apart.</summary>
public class AdvertLayoutTests
{
    /// <summary>
    /// Mixes 9:16 portrait and 16:9 landscape with two odd shapes: 420x620 is wider than 9:16,
    /// 400x1200 much narrower.
    /// </summary>
    public static TheoryData<int, int> Windows => new()
    {
        { 540, 960 }, { 360, 640 }, { 420, 620 }, { 1280, 720 }, { 1600, 900 }, { 2560, 1440 }, { 3840, 2160 }, { 1080, 1920 }, { 400, 1200 },
    };

    [Theory]
    [MemberData(nameof(Windows))]
    public void The_card_countdown_and_close_button_lie_in_the_play_area_apart_from_each_other(int width, int height)
    {
        var area = PlayArea.Fit(width, height);
        var l = HouseAdPresenter.Layout.For(area);
        var play = new Rectangle(area.X, area.Y, area.Width, area.Height);
        Assert.True(Within(l.Card, play), $"card {l.Card} outside {play}");
        Assert.True(Within(l.Close, play), $"close {l.Close} outside {play}");
        Assert.False(Raylib.CheckCollisionRecs(l.Card, l.Close), "the close button lies on the card");
        // The countdown pill under the card (drawn 28 to 98 reference pixels below it) stays on the screen.
        Assert.True(l.Card.Y + l.Card.Height + 98 * l.Scale <= area.Y + area.Height, $"was {l.Card.Y + l.Card.Height + 98 * l.Scale}, against {area.Y + area.Height}");
        Assert.True(l.Close.Width >= 20f, $"a close button of {l.Close.Width} px is hard to hit");
    }

    [Theory]
    [MemberData(nameof(Windows))]
    public void The_banner_is_a_strip_along_the_bottom_or_top_of_the_play_area(int width, int height)
    {
        var area = PlayArea.Fit(width, height);
        var bottom = BannerOverlay.Area(BannerPosition.BottomCenter, area);
        Assert.Equal(area.X, bottom.X);
        Assert.Equal(area.Width, bottom.Width);
        Assert.Equal(area.Y + area.Height, bottom.Y + bottom.Height, 0.01f);
        // The strip takes 5 to 7 percent of the area's height: in an area 960 high, 48 to 67.2.
        Assert.InRange(bottom.Height / area.Height, 0.05f, 0.07f);
        var top = BannerOverlay.Area(BannerPosition.TopCenter, area);
        Assert.Equal((float)area.Y, top.Y);
        Assert.Equal(bottom.Height, top.Height);
    }

    /// <summary>
    /// Shared edges count as inside. Only the right and bottom edges get 0.01 of slack, since they
    /// are float sums that can round past the outer edge; the left and top must hold exactly.
    /// </summary>
    private static bool Within(Rectangle r, Rectangle outer) =>
        r.X >= outer.X && r.Y >= outer.Y && r.X + r.Width <= outer.X + outer.Width + 0.01f && r.Y + r.Height <= outer.Y + outer.Height + 0.01f;
}
