/*
 * Awake hands Change to the ArrowBonus, which calls it when the nearest box differs from the last
 * one. Change then plays a sound, pulses the first text and recomputes the reward from
 * WinPopup.coin.
 */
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
            // The tween can end after the text is gone, hence the check before scaling back.
            pulse.TweenScale(1.1f, 0.1f).OnComplete(() => { if (pulse.IsAlive) pulse.TweenScale(1f, 0.1f); });
        }
        foreach (var t in txtBonus)
        {
            // 2,500 coins on a box of 3 give 7,500: the text reads "7K", but reward keeps 7,500.
            reward = WinPopup.coin * arrow.bonus;
            t.Content = reward >= 5000 ? Utils.GetNumberAroundString(reward) : reward.ToString(CultureInfo.InvariantCulture);
        }
    }
}
