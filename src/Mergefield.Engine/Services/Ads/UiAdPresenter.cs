/*
 * Shows full-screen house adverts on a single canvas panel, built by the first Show and reused for
 * as long as it is alive. The presenter checks and cleans the input, and the nested AdPanel owns
 * the countdown, the texts and the callbacks of the open advert. A stored close callback is what
 * marks the panel as open. Update runs the countdown down, and the close button ends the advert,
 * reporting whether the countdown had reached zero.
 */
using System.Globalization;
using System.Numerics;
using Mergefield.Engine.Hosting;
using Mergefield.Engine.Rendering;
using Mergefield.Engine.Scenes;
using Mergefield.Engine.UI;

namespace Mergefield.Engine.Services;

/// <summary>
/// House adverts drawn with the engine's own interface: a full-screen panel over everything, a countdown on
/// unscaled time and a close button that works at any moment (closing before the countdown ends forfeits the
/// reward). The panel survives scene changes and is built on first use.
/// </summary>
public sealed class UiAdPresenter : IAdPresenter
{
    private readonly World _world;
    private readonly int _sortingOrder;
    private AdPanel? _panel;

    public UiAdPresenter(World world, int sortingOrder = 10_000)
    {
        _world = world ?? throw new ArgumentNullException(nameof(world));
        _sortingOrder = sortingOrder;
    }

    /// <summary>
    /// The IsAlive test keeps a destroyed panel from counting as showing; the next Show then builds
    /// a new one.
    /// </summary>
    public bool IsShowing => _panel != null && _panel.IsAlive && _panel.IsOpen;

    /// <summary>The open panel's parts, for the window's tests and for clicking from code.</summary>
    public Button? CloseButton => _panel?.Close;
    public Button? AdvertButton => _panel?.Body;
    public Text? CountdownText => _panel?.Countdown;

    public bool Show(string adFormat, float countdownSeconds, Action<bool> onClosed, Action? onClicked = null)
    {
        ArgumentNullException.ThrowIfNull(onClosed);
        if (IsShowing) return false;
        if (_panel == null || !_panel.IsAlive) _panel = Build();
        // Negative, infinite and NaN countdowns become 0, which counts as already watched: -3
        // gives a panel whose close reports true at once. A NaN left in would never compare as
        // finished.
        _panel.Open(adFormat, float.IsFinite(countdownSeconds) ? MathF.Max(0f, countdownSeconds) : 0f, onClosed, onClicked);
        return true;
    }

    private AdPanel Build()
    {
        var canvas = UiFactory.CreateCanvas(_world, "HouseAdvert", _sortingOrder);
        // The panel is kept between adverts, so a scene change must not destroy it, nor cut off an
        // advert that is open.
        _world.DontDestroyOnLoad(canvas.gameObject);
        var backdrop = UiFactory.CreatePanel(canvas, "Backdrop", new Color(0.06f, 0.08f, 0.14f, 0.97f));

        var body = UiFactory.CreateButton(backdrop, "Advert", null, new Vector2(900f, 1100f));
        body.GetComponent<Image>()!.color = new Color(0.98f, 0.78f, 0.25f);
        UiFactory.CreateText(body, "Title", "MERGEFIELD", 110f, new Color(0.2f, 0.12f, 0.05f), new Vector2(860f, 180f))
            .rectTransform.anchoredPosition = new Vector2(0f, 300f);
        var tagline = UiFactory.CreateText(body, "Tagline", "", 52f, new Color(0.2f, 0.12f, 0.05f), new Vector2(860f, 300f));

        var countdown = UiFactory.CreateText(backdrop, "Countdown", "", 48f, Color.white, new Vector2(900f, 90f));
        countdown.rectTransform.Place(UiAnchor.BottomCenter, new Vector2(0f, 220f), new Vector2(900f, 90f));

        var close = UiFactory.CreateButton(backdrop, "Close", null, new Vector2(140f, 140f), "X", 70f);
        close.GetComponent<Image>()!.color = new Color(0.25f, 0.25f, 0.3f);
        close.rectTransform.Place(UiAnchor.TopRight, new Vector2(-40f, -60f), new Vector2(140f, 140f));

        var panel = canvas.gameObject.AddComponent<AdPanel>();
        panel.Setup(body, tagline, countdown, close);
        // Stays inactive until Open, so building the panel does not put an empty advert on screen.
        canvas.gameObject.SetActive(false);
        return panel;
    }

    private sealed class AdPanel : Behaviour
    {
        private Action<bool>? _onClosed;
        private Action? _onClicked;
        private float _remaining;
        /// <summary>
        /// The whole second last written to the text. Seconds are never negative, so -1 matches
        /// none and forces the next Refresh to write.
        /// </summary>
        private int _shownSeconds = -1;
        private bool _rewarded;

        /// <summary>
        /// The parts are null until Setup, which Build calls right after adding the component.
        /// </summary>
        public Button Body { get; private set; } = null!;
        public Text Tagline { get; private set; } = null!;
        public Text Countdown { get; private set; } = null!;
        public Button Close { get; private set; } = null!;
        public bool IsOpen => _onClosed != null;

        public void Setup(Button body, Text tagline, Text countdown, Button close)
        {
            Body = body;
            Tagline = tagline;
            Countdown = countdown;
            Close = close;
            close.onClick.AddListener(OnClose);
            // Listeners are added once per panel and read the fields when pressed, so a reused
            // panel calls the current advert's callbacks and not those of an earlier one.
            body.onClick.AddListener(() => _onClicked?.Invoke());
        }

        public void Open(string format, float countdown, Action<bool> onClosed, Action? onClicked)
        {
            _onClosed = onClosed;
            _onClicked = onClicked;
            _remaining = countdown;
            // Needed because the wording depends on the format: after an advert closed at 5 s,
            // another opening at 5 s would otherwise keep the old text.
            _shownSeconds = -1;
            _rewarded = format == AdFormats.Rewarded;
            Tagline.text = _rewarded ? "Watch to the end for your reward." : "Merge, battle, win.";
            Refresh();
            gameObject.SetActive(true);
        }

        protected internal override void Update()
        {
            // Once at zero the countdown stays there, and the final text was written by the
            // Refresh that reached it.
            if (!IsOpen || _remaining <= 0f) return;
            _remaining = MathF.Max(0f, _remaining - World.Time.unscaledDeltaTime);
            Refresh();
        }

        // The text changes once a second, so the string is built once a second, not every frame.
        private void Refresh()
        {
            // Rounding up keeps the text in step with the close rule: 4.2 left shows 5, 0.1 shows
            // 1, and 0 appears only when a close would count as watched.
            int seconds = (int)MathF.Ceiling(_remaining);
            if (seconds == _shownSeconds) return;
            _shownSeconds = seconds;
            Countdown.text = seconds > 0
                ? string.Create(CultureInfo.InvariantCulture, $"{(_rewarded ? "Reward in" : "Advert ends in")} {seconds} s")
                : _rewarded ? "Reward earned: close the advert" : "You can close the advert";
        }

        private void OnClose()
        {
            var closed = _onClosed;
            // A press with no open advert does nothing, so one advert cannot be closed twice.
            if (closed == null) return;
            bool watched = _remaining <= 0f;
            // State is cleared and the panel hidden before the callback runs, so the callback sees
            // IsShowing as false and may open another advert on this same panel. Hiding it
            // afterwards would take that new advert off the screen.
            _onClosed = null;
            _onClicked = null;
            gameObject.SetActive(false);
            closed(watched);
        }
    }
}
