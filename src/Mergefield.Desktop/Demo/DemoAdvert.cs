using Mergefield.Engine.Scenes;
using Mergefield.Engine.Services;
using Mergefield.Engine.UI;
using Raylib_cs;

namespace Mergefield.Desktop.Demo;

/// <summary>Opens a rewarded house advert on the A key or the "Free coins" button; a watched one pays 100 coins.</summary>
internal sealed class DemoAdvert : Behaviour
{
    public Text? coinText;
    public Button? button;
    private int _coins = 1250;

    protected override void Start() => button?.onClick.AddListener(Open);

    protected override void Update()
    {
        if (Raylib.IsKeyPressed(KeyboardKey.A)) Open();
    }

    private void Open()
    {
        if (World.Services.Ads is not HouseAdSdk sdk || sdk.Presenter.IsShowing) return;
        sdk.Presenter.Show(AdFormats.Rewarded, sdk.Settings.CountdownSeconds, watched =>
        {
            if (!watched || coinText is null || !coinText.IsAlive) return;
            _coins += 100;
            coinText.text = _coins.ToString("N0", System.Globalization.CultureInfo.InvariantCulture);
        });
    }
}
