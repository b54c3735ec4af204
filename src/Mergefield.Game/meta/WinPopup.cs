using Mergefield.Engine.Animation;
using Mergefield.Engine.Scenes;
using Mergefield.Engine.UI;

namespace Mergefield.Game.Meta;

/// <summary>
/// The result popup, for a win and for a loss. Its static outcome state lives for the whole run of the application;
/// the instance fields start afresh with every level's scene. Opening is in WinPopup.Show.cs, the bonus factor tables
/// in WinPopup.Factors.cs, the bonus and next buttons in WinPopup.Actions.cs.
/// </summary>
public partial class WinPopup : Popup
{
    public static bool isWin = true;
    public static List<bool> win_chains = new();
    public static long coin;

    public float x10Coin = 1f;
    public bool got_bonus;
    public bool getcoin;
    public int start_next_y, end_next_y;
    public BonusRW bonusrw = null!;
    public Text[] txt_coin_levels = Array.Empty<Text>();
    public Text txt_continue = null!;
    public GameObject bonus = null!;
    public GameObject i_next = null!;
    public RectTransform btn_bonus_coin = null!, btn_next = null!, btn_next_lose_lv3 = null!;
    public GameObject win_obj = null!, lose_obj = null!;
    public Animator endlevel_fade = null!;
    public string fade_win = "glow", fade_lose = "glow";
    public GameObject bonus_x10_coin = null!;

    internal static void ResetStatics()
    {
        isWin = true;
        win_chains = new List<bool>();
        coin = 0;
    }

    /// <summary>Every activation clicks, on top of the click that opening plays.</summary>
    protected override void OnEnable() => PlayClick();
}
