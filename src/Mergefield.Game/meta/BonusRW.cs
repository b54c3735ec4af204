using System.Globalization;
using System.Numerics;
using Mergefield.Engine.Scenes;
using Mergefield.Engine.Tweening;
using Mergefield.Engine.UI;
using Mergefield.Game.Framework;

namespace Mergefield.Game.Meta;

/// <summary>The result popup's multiplier selector: the bonus coins times the box under the pointer.</summary>
public sealed class BonusRW : Behaviour
{
    public Text[] txtBonus = Array.Empty<Text>();
    public ArrowBonus arrow = null!;
    public long reward;

    protected override void Awake()
    {
        if (arrow is not null) arrow.onChangeBonus = Change;
    }

    public void Change()
    {
        SoundControl.Play(static s => s.reward_click);
        if (txtBonus.Length > 0)
        {
            var pulse = txtBonus[0].Transform;
            pulse.TweenScale(1.1f, 0.1f).OnComplete(() => { if (pulse.IsAlive) pulse.TweenScale(1f, 0.1f); });
        }
        // The short form drops what lies below its unit: the button pays exactly the sum it shows.
        reward = Utils.GetNumberAround(WinPopup.coin * arrow.bonus);
        foreach (var t in txtBonus)
            t.Content = reward >= 5000 ? Utils.GetNumberAroundString(reward) : reward.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>Prints on every box the multiplier it applies to the battle's coins: its own times the result's factor.</summary>
    public void ShowFactors(float factor)
    {
        if (arrow is null) return;
        foreach (var box in arrow.box_rws)
        {
            if (box.label is null) continue;
            float shown = MathF.Round(factor * box.RW * 10f) / 10f;
            box.label.Content = "x" + shown.ToString("0.#", CultureInfo.InvariantCulture);
        }
    }
}
