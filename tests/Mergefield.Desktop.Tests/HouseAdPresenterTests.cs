/*
 * Checks how an advert opens, counts down, closes and draws. A test attaches a presenter to a
 * headless world, calls Show, usually steps the host to let time pass, and then closes the advert;
 * the callback given to Show receives true if the countdown had run out. Closing goes through
 * Close or, in one test, through a simulated mouse read by Poll and handed to Touch. The picture
 * test needs a display, so its body runs in a child process and looks at single pixels.
 */
using Mergefield.Desktop.Ads;
using Mergefield.Desktop.Platform;
using Mergefield.Desktop.Tests.Isolation;
using Mergefield.Engine.Hosting;
using Mergefield.Engine.Services;

namespace Mergefield.Desktop.Tests;

[Collection(WindowCollection.Name)]
public class HouseAdPresenterTests
{
    /// <summary>
    /// The presenter is attached to the host's world, so stepping the host moves its countdown; the
    /// pointer is returned so that a test can see it blocked.
    /// </summary>
    private static (HeadlessHost Host, HouseAdPresenter Presenter, MousePointer Pointer) Make()
    {
        var host = new HeadlessHost();
        var pointer = new MousePointer();
        var p = new HouseAdPresenter(pointer);
        p.Attach(host.World);
        return (host, p, pointer);
    }

    [Theory]
    [InlineData(0.5f, false)]
    [InlineData(2.9f, false)]
    [InlineData(3.05f, true)]
    [InlineData(10f, true)]
    public void Closing_reports_whether_the_countdown_had_run_out(float secondsOpen, bool watched)
    {
        var (host, p, pointer) = Make();
        var results = new List<bool>();
        Assert.True(p.Show(AdFormats.Rewarded, 3f, results.Add));
        Assert.True(pointer.Blocked);
        host.StepSeconds(secondsOpen);
        p.Close();
        Assert.Equal([watched], results);
        Assert.False(p.IsShowing);
        Assert.False(pointer.Blocked);
        p.Close(); // a second close reports nothing more
        Assert.Single(results);
    }

    [Fact]
    public void A_second_advert_cannot_open_over_the_first_and_a_zero_countdown_counts_as_watched()
    {
        var (_, p, _) = Make();
        var first = new List<bool>();
        Assert.True(p.Show(AdFormats.AppOpen, 0f, first.Add));
        // The refused Show must also drop its callback: running it would fail the test, and the
        // Close below must report to the first advert alone.
        Assert.False(p.Show(AdFormats.Interstitial, 5f, _ => Assert.Fail("must not close")));
        p.Close();
        Assert.Equal([true], first);
    }

    [Fact]
    public void Timescale_does_not_slow_the_countdown()
    {
        var (host, p, _) = Make();
        host.World.Time.TimeScale = 0f; // a paused game still lets the advert finish
        // Starts as null, so a callback that never ran fails the assertion just as false would.
        bool? watched = null;
        p.Show(AdFormats.Rewarded, 1f, w => watched = w);
        host.StepSeconds(1.1f);
        p.Close();
        Assert.True(watched);
    }

    [Fact]
    public void Through_the_sdk_an_early_close_grants_no_reward()
    {
        var host = new HeadlessHost();
        var p = new HouseAdPresenter(new MousePointer());
        p.Attach(host.World);
        var sdk = new HouseAdSdk(host.World, HouseAdSettings.Immediate(), p, new ServiceTimer());
        Assert.Same(p, sdk.Presenter);
        // The SDK's own flow is tested with the services; here only the presenter contract matters.
        bool? watched = null;
        // The countdown in these settings must be longer than the one second stepped below, or the
        // close would count as watched.
        Assert.True(sdk.Presenter.Show(AdFormats.Rewarded, sdk.Settings.CountdownSeconds, w => watched = w));
        host.StepSeconds(1f);
        p.Close();
        Assert.False(watched);
    }

    [Theory]
    [InlineData(true, 1.1f, true)] // the X after the countdown: closed, watched
    [InlineData(true, 0.5f, true)] // the X early: closed, not watched
    [InlineData(false, 1.1f, false)] // the card: a click, still open
    public void The_bots_hand_as_the_windows_mouse_closes_the_advert_with_its_X(bool onClose, float secondsOpen, bool closes)
    {
        var host = new HeadlessHost();
        var mouse = new BotMouse();
        var p = new HouseAdPresenter(new MousePointer(mouse));
        p.Attach(host.World);
        var area = Window.PlayArea.Fit(1280, 960); // margins beside the play area: the hand's points are the game's
        mouse.Area = () => area;
        bool? watched = null;
        p.Show(AdFormats.Rewarded, 1f, w => watched = w);
        host.StepSeconds(secondsOpen);

        var target = onClose ? HouseAdPresenter.Layout.For(area).Close : HouseAdPresenter.Layout.For(area).Card;
        // The layout gives window coordinates while the hand counts from the play area's corner,
        // so the centre of the target has the area's offset taken off.
        mouse.Hand.MoveTo(target.X + target.Width / 2 - area.X, target.Y + target.Height / 2 - area.Y);
        mouse.Hand.Press();
        // Polled between press and release, so the presenter receives the two in separate touches.
        p.Touch(p.Poll(area));
        mouse.Hand.Release();
        // What the mouse did acts at the next step.
        p.Touch(p.Poll(area));

        Assert.Equal(!closes, p.IsShowing);
        // Closing at 1.1 s expects true and at 0.5 s false; a click on the card expects null, as
        // the callback has not run.
        Assert.Equal(closes ? secondsOpen >= 1f : null, watched);
    }

    [DisplayFact]
    public void The_open_advert_covers_the_screen_with_a_card_and_texts() => InOwnProcess.Run(OpenAdvertPicture);

    /// <summary>
    /// Must stay a named static method without parameters, because the child process finds it by
    /// name.
    /// </summary>
    private static void OpenAdvertPicture()
    {
        TestWindow.With(540, 960, () =>
        {
            var (host, p, _) = Make();
            var w = host.World;
            var cam = new Engine.Scenes.GameObject(w, "cam").AddComponent<Engine.Rendering.Camera>();
            cam.BackgroundColor = new Engine.Rendering.Color(0.2f, 0.8f, 0.3f);
            p.Show(AdFormats.Rewarded, 3f, _ => { });
            host.Step();
            var pic = TestWindow.Render(w, r => r.AddOverlay(p));
            // Saved before the assertions, so the picture is there to look at when one of them
            // fails.
            if (Environment.GetEnvironmentVariable("MERGEFIELD_SAVE_TEST_PICTURES") is { Length: > 0 } dir)
                TestWindow.Save(pic, Path.Combine(dir, "advert.png"));

            // The backdrop darkens the green sky in a corner.
            var corner = pic[20, 900];
            // The camera's green of 0.8 is about 204 of 255, so a value under 90 shows the
            // backdrop was drawn over it.
            Assert.True(corner.G < 90, $"backdrop not dark: {corner.R},{corner.G},{corner.B}");
            // The card is bright and the close button sits top right with white strokes.
            var card = pic[100, 540];
            Assert.True(corner.R + 150 < card.R, $"no bright card in the middle: {card.R},{card.G},{card.B}");
            // Counts bright pixels in a 64 by 64 box, x 458 to 521 and y 18 to 81; over 40 of its
            // 4096 must be bright.
            int white = 0;
            for (int y = 18; y < 82; y++)
                for (int x = 540 - 82; x < 540 - 18; x++)
                    if (Picture.Luma(pic[x, y]) > 200) white++;
            Assert.True(white > 40, "no close button top right");
        });
    }
}
