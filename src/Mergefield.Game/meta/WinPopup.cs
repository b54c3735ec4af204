using Mergefield.Engine.Animation;
using Mergefield.Engine.Scenes;
using Mergefield.Engine.UI;
using Mergefield.Game.Framework;

namespace Mergefield.Game.Meta;

/// <summary>
/// The result popup, for a win and for a loss. Its static outcome state lives for the whole run of the application;
/// the instance fields start afresh with every level's scene. Opening is in WinPopup.Show.cs, the bonus factor tables
/// in WinPopup.Factors.cs, the bonus and next buttons in WinPopup.Actions.cs.
/// </summary>
public partial class WinPopup : Popup
{
    private static readonly WorldStatic<bool> IsWin = new(true);
    private static readonly WorldStatic<List<bool>> WinChains = new(static () => new List<bool>());
    private static readonly WorldStatic<long> Coin = new();

    public static bool isWin { get => IsWin.Value; set => IsWin.Value = value; }
    public static List<bool> win_chains { get => WinChains.Value; set => WinChains.Value = value; }
    public static long coin { get => Coin.Value; set => Coin.Value = value; }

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

    /// <summary>Every activation clicks, on top of the click that opening plays.</summary>
    protected override void OnEnable() => PlayClick();
}
