using Mergefield.Engine.Scenes;
using Mergefield.Engine.UI;

namespace Mergefield.Game.Meta;

/// <summary>One shop entry: shows its first coin offer in place of the multiplier line.</summary>
public sealed class ShopItem : Behaviour
{
    public Text? txt_xcoin;
    public Text? txt_coin_earn;
    public string x1_earn = "", x2_earn = "", x3_earn = "";

    protected override void OnEnable()
    {
        if (txt_coin_earn is null) return;
        txt_xcoin?.GameObject.SetActive(false);
        txt_coin_earn.Content = x1_earn;
    }
}
