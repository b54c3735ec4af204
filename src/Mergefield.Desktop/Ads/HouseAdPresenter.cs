using System.Numerics;
using Mergefield.Desktop.Platform;
using Mergefield.Desktop.Rendering;
using Mergefield.Desktop.Replays;
using Mergefield.Desktop.Window;
using Mergefield.Engine.Hosting;
using Mergefield.Engine.Services;
using Raylib_cs;
using RlColor = Raylib_cs.Color;

namespace Mergefield.Desktop.Ads;

/// <summary>
/// The house advert on screen: a dark backdrop over everything, a card with the product name and a countdown, and a
/// close button that works at any time. Closing after the countdown counts as watched to the end. While it is open
/// the game sees no pointer.
/// </summary>
internal sealed class HouseAdPresenter : IAdPresenter, IOverlay
{
    private readonly MousePointer _pointer;
    private World? _world;
    private Action<bool>? _onClosed;
    private Action? _onClicked;
    private string _format = "";
    private float _countdown;
    private float _openedAt;
    private int _shownSecond = -1;
    private string _countdownText = "";
    private bool _pressStartedHere;
    private bool _wasDown;

    private static readonly string[] Icons = ["sword", "coin", "heart"];

    public HouseAdPresenter(MousePointer pointer) => _pointer = pointer;

    public bool IsShowing => _onClosed is not null;

    /// <summary>Adverts opened so far.</summary>
    public int Opened { get; private set; }

    /// <summary>The world whose unscaled clock runs the countdown; set once the world exists.</summary>
    public void Attach(World world) => _world = world;

    public bool Show(string adFormat, float countdownSeconds, Action<bool> onClosed, Action? onClicked = null)
    {
        ArgumentNullException.ThrowIfNull(onClosed);
        if (IsShowing || _world is null) return false;
        _format = adFormat ?? "";
        _countdown = float.IsFinite(countdownSeconds) ? MathF.Max(0f, countdownSeconds) : 0f;
        _openedAt = _world.Time.UnscaledTime;
        _onClosed = onClosed;
        _onClicked = onClicked;
        _shownSecond = -1;
        _pressStartedHere = false;
        _pointer.Blocked = true;
        Opened++;
        return true;
    }

    public float Remaining => _world is null ? 0f : MathF.Max(0f, _countdown - (_world.Time.UnscaledTime - _openedAt));

    /// <summary>Closes the advert as the player's close button does.</summary>
    public void Close()
    {
        var closed = _onClosed;
        if (closed is null) return;
        bool watched = Remaining <= 0f;
        _onClosed = null;
        _onClicked = null;
        _pointer.Blocked = false;
        closed(watched);
    }

    /// <summary>
    /// Between frames (between steps when the bot plays): the close button or a click on the card (the keys are read
    /// in Keys); it acts at the next step. A press and its release are told from the button's state at the last poll.
    /// </summary>
    public AdvertTouch Poll(PlayArea area)
    {
        bool down = _pointer.Mouse.LeftDown, pressed = down && !_wasDown, released = !down && _wasDown;
        _wasDown = down;
        if (!IsShowing) return AdvertTouch.None;
        var layout = Layout.For(area);
        var mouse = _pointer.Window;
        if (pressed) _pressStartedHere = true;
        if (!released || !_pressStartedHere) return AdvertTouch.None;
        _pressStartedHere = false;
        if (Raylib.CheckCollisionPointRec(mouse, layout.Close)) return AdvertTouch.Close;
        return Raylib.CheckCollisionPointRec(mouse, layout.Card) ? AdvertTouch.Card : AdvertTouch.None;
    }

    /// <summary>Just before a step: the close button closes the advert, a click on the card goes to the advertiser.</summary>
    public void Touch(AdvertTouch touch)
    {
        if (touch == AdvertTouch.Close) Close();
        else if (touch == AdvertTouch.Card) _onClicked?.Invoke();
    }

    public void Draw(World world, FrameRenderer renderer)
    {
        if (!IsShowing) return;
        var area = renderer.Area;
        var l = Layout.For(area);
        var text = renderer.Text;
        float k = l.Scale;

        // The backdrop darkens the whole window, margins included; the card and its controls sit in the play area.
        Raylib.DrawRectangle(0, 0, area.WindowWidth, area.WindowHeight, new RlColor(12, 10, 24, 225));

        // The card: a bright gradient with the product's name.
        Raylib.DrawRectangleRounded(Offset(l.Card, 0, 8 * k), 0.08f, 12, new RlColor(0, 0, 0, 90));
        Raylib.DrawRectangleRounded(l.Card, 0.08f, 12, new RlColor(255, 206, 84, 255));
        var inner = Inset(l.Card, 14 * k);
        Raylib.DrawRectangleRounded(inner, 0.07f, 12, new RlColor(255, 120, 90, 255));
        float icon = inner.Width * 0.2f;
        for (int i = 0; i < Icons.Length; i++)
        {
            var tex = renderer.Sprites.Get(Icons[i]);
            float x = inner.X + inner.Width * (0.25f + 0.25f * i) - icon / 2f;
            float bob = MathF.Sin(world.Time.UnscaledTime * 4f + i) * 4f * k;
            var dst = new Rectangle(x, inner.Y + inner.Height * 0.76f + bob, icon, icon);
            Raylib.DrawTexturePro(tex, new Rectangle(0, 0, tex.Width, tex.Height), dst, Vector2.Zero, 0f, RlColor.White);
        }

        var badge = new Rectangle(inner.X + 18 * k, inner.Y + 18 * k, 86 * k, 50 * k);
        Raylib.DrawRectangleRounded(badge, 0.4f, 8, new RlColor(30, 24, 50, 230));
        text.Draw("AD", new Vector2(badge.X, badge.Y + 8 * k), 34 * k, RlColor.White, TextAlign.Center, badge.Width);

        string product = world.Device.ProductName;
        text.DrawOutlined("AD", new Vector2(inner.X, inner.Y + inner.Height * 0.12f), 150 * k, RlColor.White, new RlColor(120, 30, 60, 255), 6 * k, TextAlign.Center, inner.Width);
        text.DrawOutlined(product, new Vector2(inner.X, inner.Y + inner.Height * 0.44f), 54 * k, RlColor.White, new RlColor(90, 20, 50, 255), 3 * k, TextAlign.Center, inner.Width);
        text.Draw("Merge. Battle. Win.", new Vector2(inner.X, inner.Y + inner.Height * 0.58f), 30 * k, new RlColor(255, 240, 220, 255), TextAlign.Center, inner.Width);

        // Countdown under the card; the text only changes once a second, so it is built only then.
        float remaining = Remaining;
        int second = (int)MathF.Ceiling(remaining);
        if (second != _shownSecond)
        {
            _shownSecond = second;
            bool rewarded = _format == AdFormats.Rewarded;
            _countdownText = second > 0
                ? (rewarded ? "Reward in " : "Ends in ") + second.ToString(System.Globalization.CultureInfo.InvariantCulture)
                : rewarded ? "Reward earned!" : "Thanks for watching";
        }
        var pill = new Rectangle(l.Card.X + l.Card.Width * 0.15f, l.Card.Y + l.Card.Height + 28 * k, l.Card.Width * 0.7f, 70 * k);
        Raylib.DrawRectangleRounded(pill, 1f, 12, new RlColor(255, 255, 255, 35));
        if (_countdown > 0f && remaining > 0f)
        {
            float done = 1f - remaining / _countdown;
            var bar = new Rectangle(pill.X, pill.Y, MathF.Max(pill.Height, pill.Width * done), pill.Height);
            Raylib.DrawRectangleRounded(bar, 1f, 12, new RlColor(92, 204, 77, 150));
        }
        text.Draw(_countdownText, new Vector2(pill.X, pill.Y + 14 * k), 38 * k, RlColor.White, TextAlign.Center, pill.Width);

        // The close button, top right, always live.
        var c = l.Close;
        var centre = new Vector2(c.X + c.Width / 2, c.Y + c.Height / 2);
        bool hover = Raylib.CheckCollisionPointRec(_pointer.Window, c);
        Raylib.DrawCircleV(centre, c.Width / 2, hover ? new RlColor(255, 255, 255, 80) : new RlColor(255, 255, 255, 45));
        float arm = c.Width * 0.22f, thick = MathF.Max(2f, c.Width * 0.08f);
        Raylib.DrawLineEx(centre - new Vector2(arm, arm), centre + new Vector2(arm, arm), thick, RlColor.White);
        Raylib.DrawLineEx(centre + new Vector2(-arm, arm), centre + new Vector2(arm, -arm), thick, RlColor.White);
    }

    private static Rectangle Inset(Rectangle r, float d) => new(r.X + d, r.Y + d, r.Width - 2 * d, r.Height - 2 * d);

    private static Rectangle Offset(Rectangle r, float dx, float dy) => new(r.X + dx, r.Y + dy, r.Width, r.Height);

    /// <summary>Where things sit, in window pixels; drawing and hit tests share it.</summary>
    internal readonly record struct Layout(Rectangle Card, Rectangle Close, float Scale)
    {
        /// <summary>The layout in a window of this size.</summary>
        public static Layout For(int windowWidth, int windowHeight) => For(PlayArea.Fit(windowWidth, windowHeight));

        public static Layout For(PlayArea a)
        {
            float k = a.Height / 960f;
            float cw = 420 * k, ch = 520 * k;
            var card = new Rectangle(a.X + (a.Width - cw) / 2f, a.Y + (a.Height - ch) / 2f - 40 * k, cw, ch);
            float s = 64 * k;
            var close = new Rectangle(a.X + a.Width - s - 18 * k, a.Y + 18 * k, s, s);
            return new Layout(card, close, k);
        }
    }
}
