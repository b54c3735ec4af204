using System.Numerics;
using Mergefield.Desktop.Platform;
using Mergefield.Desktop.Rendering;
using Mergefield.Desktop.Window;
using Mergefield.Engine.Hosting;
using Mergefield.Engine.Services;
using Raylib_cs;
using RlColor = Raylib_cs.Color;

namespace Mergefield.Desktop.Ads;

/// <summary>The house banner: a strip at the top or bottom of the play area while the SDK says one is showing.</summary>
internal sealed class BannerOverlay : IOverlay
{
    private const string Line = "More levels every day - tap to play";

    /// <summary>The strip in window pixels.</summary>
    public static Rectangle Area(HouseAdSdk sdk, PlayArea a) => Area(sdk.BannerPosition, a);

    public static Rectangle Area(BannerPosition position, PlayArea a)
    {
        // Sizes follow the play area's height, with 960 as scale 1: the strip is 56 high at 960
        // and 84 at 1440. A position other than TopCenter puts it at the bottom.
        float k = a.Height / 960f;
        float bh = 56f * k;
        return new Rectangle(a.X, position == BannerPosition.TopCenter ? a.Y : a.Y + a.Height - bh, a.Width, bh);
    }

    /// <summary>Between frames: whether the banner was clicked (the click goes to the SDK at the next step).</summary>
    public static bool Poll(World world, PlayArea area, bool modalOpen, MousePointer pointer)
    {
        if (modalOpen || world.Services.Ads is not HouseAdSdk { IsBannerVisible: true } sdk) return false;
        return Raylib.IsMouseButtonReleased(MouseButton.Left) && Raylib.CheckCollisionPointRec(pointer.Window, Area(sdk, area));
    }

    /// <summary>Just before a step: the banner's click reaches the SDK.</summary>
    public static void Click(World world)
    {
        if (world.Services.Ads is HouseAdSdk { IsBannerVisible: true } sdk) sdk.ClickBanner();
    }

    public void Draw(World world, FrameRenderer renderer)
    {
        if (world.Services.Ads is not HouseAdSdk { IsBannerVisible: true } sdk) return;
        var r = Area(sdk, renderer.Area);
        var bg = sdk.BannerBackground.ToRl();
        // A background with alpha below 40 of 255 is swapped for an opaque dark one, so the white
        // line stays readable.
        if (bg.A < 40) bg = new RlColor(20, 20, 30, 255);
        Raylib.DrawRectangleRec(r, bg);
        float size = r.Height * 0.42f;
        var badge = new Rectangle(r.X + r.Height * 0.2f, r.Y + r.Height * 0.22f, r.Height * 0.9f, r.Height * 0.56f);
        Raylib.DrawRectangleRounded(badge, 0.4f, 6, new RlColor(255, 206, 84, 255));
        renderer.Text.Draw("AD", new Vector2(badge.X, badge.Y + badge.Height * 0.18f), size * 0.9f, new RlColor(40, 30, 60, 255), TextAlign.Center, badge.Width);
        float x = badge.X + badge.Width + r.Height * 0.25f;
        renderer.Text.Draw(Line, new Vector2(x, r.Y + (r.Height - size) / 2f), size, RlColor.White);
    }
}
