using Mergefield.Engine.Platform;
using Mergefield.Engine.Rendering;
using Mergefield.Engine.Scenes;
using Mergefield.Engine.Tweening;
using Mergefield.Engine.UI;

namespace Mergefield.Game.Meta;

/// <summary>
/// The one-line notice: refusals, failed adverts, rewards. A new notice replaces the current one. A held notice
/// (progress that is not saved) stays until it is replaced; its owner shows it again when the other has gone.
/// </summary>
public sealed class NotiPopup : Behaviour
{
    public Text txtNoti = null!;
    public RectTransform main = null!;
    public Color successColor = new(0.45f, 1f, 0.45f);
    public Color failColor = new(1f, 0.4f, 0.35f);
    public Tween? tweenDelay;

    public void ShowNoti(string noti, bool success) => Show(noti, success, held: false);

    /// <summary>Shows the notice until another replaces it.</summary>
    public void Hold(string noti) => Show(noti, false, held: true);

    /// <summary>True while this very text is on screen.</summary>
    public bool Shows(string noti) => IsAlive && GameObject.ActiveSelf && txtNoti.Content == noti;

    private void Show(string noti, bool success, bool held)
    {
        SoundControl.Play(static s => s.click);
        // A refusal or a failure also says so.
        if (!success) SoundControl.Play(static s => s.refuse);
        if (World.Device.Platform != RuntimePlatform.Android && noti.Contains("outfit", StringComparison.Ordinal))
            noti = noti.Replace("outfit", "character", StringComparison.Ordinal);

        GameObject.SetActive(true);
        World.Tweens.Kill(main.Transform);
        main.Transform.LocalPosition = System.Numerics.Vector3.Zero;
        main.AnchoredPosition = System.Numerics.Vector2.Zero;
        main.TweenAnchorPosY(100f, 1.2f);

        txtNoti.Content = noti;
        txtNoti.Color = success ? successColor : failColor;

        tweenDelay?.Kill();
        tweenDelay = held ? null : World.Tweens.DelayedCall(1.5f, Close);
    }

    private void Close()
    {
        if (IsAlive) GameObject.SetActive(false);
    }

    public void ShowAdsNotAvailable() => ShowNoti("Load failed! Please try again", false);

    protected override void OnDestroy() => tweenDelay?.Kill();
}
