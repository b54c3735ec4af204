/*
 * Drives a button through a headless host with a scripted pointer, and checks which pointer
 * callbacks and click listeners run and in what order. Each test builds its own host, canvas and
 * button through Setup, changes the pointer, then calls Step to let the interface react. Pointer
 * changes made between two steps are seen together, so where a Step stands decides what a test
 * proves. Probe records the callbacks, the clicks list records the listener, and Tap packs a
 * press, a release and a departure into three frames.
 */
using System.Numerics;
using Mergefield.Engine.Hosting;
using Mergefield.Engine.UI;

namespace Mergefield.Engine.Tests.UI;

public class ButtonTests
{
    /// <summary>A subclass in the style of the game's press-effect button: base first, then its own.</summary>
    private sealed class Probe : Button
    {
        /// <summary>
        /// A name is added only after the base call returns, so a callback whose base throws leaves
        /// no entry.
        /// </summary>
        public readonly List<string> Calls = new();
        public override void OnPointerEnter() { base.OnPointerEnter(); Calls.Add("enter"); }
        public override void OnPointerExit() { base.OnPointerExit(); Calls.Add("exit"); }
        public override void OnPointerDown() { base.OnPointerDown(); Calls.Add("down"); }
        public override void OnPointerUp() { base.OnPointerUp(); Calls.Add("up"); }
        public override void OnPointerClick() { base.OnPointerClick(); Calls.Add("click"); }
    }

    private static (HeadlessHost host, Probe button, List<string> clicks) Setup()
    {
        var host = new HeadlessHost();
        var canvas = UiFactory.CreateCanvas(host.World, "c");
        var button = UiFactory.CreateButton<Probe>(canvas, "btn", "button", new Vector2(200, 100), "OK");
        var clicks = new List<string>();
        // Attached before any listener a test adds, so it has already run when a later one throws.
        button.OnClick.AddListener(() => clicks.Add("onClick"));
        return (host, button, clicks);
    }

    /// <summary>
    /// On must hit the button that Setup builds. Off must miss it, and also miss the 400 by 400
    /// button that one test puts beneath it.
    /// </summary>
    private static readonly Vector2 On = new(270, 480);
    private static readonly Vector2 Off = new(10, 10);

    [Fact]
    public void Hover_press_release_and_leave_raise_enter_down_up_click_exit()
    {
        var (host, button, clicks) = Setup();
        host.Pointer.MoveTo(On);
        host.Step();
        Assert.Equal(new[] { "enter" }, button.Calls);
        Assert.True(button.IsPointerInside);

        host.Pointer.Press();
        host.Step();
        host.Step(); // holding raises nothing more
        Assert.Equal(new[] { "enter", "down" }, button.Calls);
        // Pressed goes on naming the button through the held frame, not just on the frame of the
        // press.
        Assert.Same(button, host.World.Ui.Pressed);

        host.Pointer.Release();
        host.Step();
        Assert.Equal(new[] { "enter", "down", "up", "click" }, button.Calls);
        Assert.Equal(new[] { "onClick" }, clicks);

        host.Pointer.MoveTo(Off);
        host.Step();
        Assert.Equal(new[] { "enter", "down", "up", "click", "exit" }, button.Calls);
        Assert.Null(host.World.Ui.Hovered);
    }

    [Fact]
    public void Releasing_away_from_the_button_does_not_click()
    {
        var (host, button, clicks) = Setup();
        // Move and press share one frame, and enter is still raised before down.
        host.Pointer.MoveTo(On);
        host.Pointer.Press();
        host.Step();
        // Leaving while held raises exit at once. The later release still sends up to the button,
        // because it took the press, but no click, because the pointer is elsewhere.
        host.Pointer.MoveTo(Off);
        host.Step();
        host.Pointer.Release();
        host.Step();
        Assert.Equal(new[] { "enter", "down", "exit", "up" }, button.Calls);
        Assert.Empty(clicks);
    }

    [Fact]
    public void A_tap_in_one_frame_each_way_and_a_press_that_started_elsewhere()
    {
        var (host, button, clicks) = Setup();
        host.Pointer.MoveTo(Off);
        // The press lands off the button, so dragging onto it and releasing there gives it enter
        // alone.
        host.Pointer.Press();
        host.Step();
        host.Pointer.MoveTo(On);
        host.Step();
        host.Pointer.Release();
        host.Step();
        Assert.Equal(new[] { "enter" }, button.Calls); // pressed elsewhere: no down, up or click
        Assert.Empty(clicks);

        host.Pointer.Press();
        host.Step();
        host.Pointer.Release();
        // The release is judged at the position the pointer has in that frame, which is Off: up
        // without a click, then exit.
        host.Pointer.MoveTo(Off);
        host.Step();
        Assert.Equal(new[] { "enter", "down", "up", "exit" }, button.Calls);
    }

    [Fact]
    public void A_non_interactable_button_hears_nothing_and_blocks_what_lies_beneath()
    {
        var (host, button, clicks) = Setup();
        var beneath = UiFactory.CreateButton<Probe>(host.World.Ui.Canvases[0], "beneath", null, new Vector2(400, 400));
        // Being created later would put it on top of the button. As first sibling it lies
        // underneath, where its larger size still covers On.
        beneath.Transform.SetAsFirstSibling();
        button.Interactable = false;
        Tap(host);
        Assert.Empty(button.Calls);
        Assert.Empty(beneath.Calls);
        Assert.Empty(clicks);

        button.Interactable = true;
        Tap(host);
        Assert.Equal(new[] { "onClick" }, clicks);
        Assert.Empty(beneath.Calls);
    }

    [Fact]
    public void Becoming_non_interactable_while_held_cancels_the_click_but_still_says_up()
    {
        var (host, button, clicks) = Setup();
        host.Pointer.MoveTo(On);
        host.Pointer.Press();
        host.Step();
        // The pointer stays at On, so the exit expected below comes from Interactable alone.
        button.Interactable = false;
        host.Pointer.Release();
        host.Step();
        Assert.Equal(new[] { "enter", "down", "up", "exit" }, button.Calls);
        Assert.Empty(clicks);
    }

    [Fact]
    public void A_panel_over_the_button_or_a_hidden_button_stops_the_click_and_a_child_image_passes_it_up()
    {
        var (host, button, clicks) = Setup();
        var canvas = host.World.Ui.Canvases[0];
        // Created after the button, the panel lies over it, and it blocks the pointer even though
        // its colour is clear.
        var blocker = UiFactory.CreatePanel(canvas, "blocker", Mergefield.Engine.Rendering.Color.Clear);
        Tap(host);
        Assert.Empty(clicks);

        blocker.GameObject.SetActive(false);
        // An image is a pointer target by default, so the icon is what the pointer meets at On.
        // The click reaches the button only by passing up to its parent.
        UiFactory.CreateImage(button, "icon", "coin", size: new Vector2(50, 50));
        Tap(host);
        Assert.Equal(new[] { "onClick" }, clicks);

        button.GameObject.SetActive(false);
        Tap(host);
        // The count is still the one from the tap before, so the hidden button added nothing.
        Assert.Single(clicks);
    }

    [Fact]
    public void A_pointer_taken_away_leaves_the_button_it_was_over_and_presses_nothing()
    {
        var (host, button, clicks) = Setup();
        host.Pointer.MoveTo(On);
        host.Step();
        // The position is left at On, which is why setting Present back to true raises enter
        // without another MoveTo.
        host.Pointer.Present = false;
        host.Step();
        Assert.Equal(new[] { "enter", "exit" }, button.Calls);
        Assert.Null(host.World.Ui.Hovered);

        // A press and release made while the pointer is absent are not saved up: its return brings
        // enter, with no late down or click.
        host.Pointer.Press();
        host.Step();
        host.Pointer.Release();
        host.Step();
        Assert.Equal(new[] { "enter", "exit" }, button.Calls);
        Assert.Empty(clicks);

        host.Pointer.Present = true;
        host.Step();
        Assert.Equal(new[] { "enter", "exit", "enter" }, button.Calls);
    }

    [Fact]
    public void A_listener_may_remove_itself_and_a_button_hidden_by_its_click_is_dropped()
    {
        var (host, button, clicks) = Setup();
        int once = 0;
        // A named local function, so that it can pass itself to RemoveListener. It changes the
        // listener list and hides the button while the click is still being raised.
        void Once()
        {
            once++;
            button.OnClick.RemoveListener(Once);
            button.GameObject.SetActive(false);
        }
        button.OnClick.AddListener(Once);
        Tap(host);
        // The second tap needs the button shown again. It reaches the listener from Setup but not
        // Once, hence two entries in clicks and a count of one.
        button.GameObject.SetActive(true);
        Tap(host);
        Assert.Equal(1, once);
        Assert.Equal(new[] { "onClick", "onClick" }, clicks);
        // The first tap records enter, down, up and click. Since click is noted after the
        // listeners return, an exit raised while Once hides the button would fall among these
        // four.
        Assert.DoesNotContain("exit", button.Calls.Take(4)); // no exit sent to the hidden button
    }

    [Fact]
    public void A_failing_click_listener_is_logged_and_the_pointer_state_still_settles()
    {
        var (host, button, clicks) = Setup();
        // With this off, the exception goes to the log and Tap can run its remaining frames.
        host.World.RethrowExceptions = false;
        button.OnClick.AddListener(() => throw new InvalidOperationException("listener broke"));
        Tap(host);
        Assert.Contains(host.World.Log.Lines, l => l.Contains("listener broke"));
        Assert.Equal(new[] { "enter", "down", "up", "exit" }, button.Calls); // click threw before its own record
        Assert.Equal(new[] { "onClick" }, clicks);
        Assert.Null(host.World.Ui.Pressed);
        Assert.Null(host.World.Ui.Hovered);
    }

    /// <summary>
    /// Moves and presses in one frame, releases in the next and leaves in the third. It ends at Off
    /// with nothing held, so taps can follow each other without carrying state over.
    /// </summary>
    private static void Tap(HeadlessHost host)
    {
        host.Pointer.MoveTo(On);
        host.Pointer.Press();
        host.Step();
        host.Pointer.Release();
        host.Step();
        host.Pointer.MoveTo(Off);
        host.Step();
    }
}
