using System.Numerics;
using Mergefield.Engine.Tweening;

namespace Mergefield.Engine.UI;

/// <summary>Tweens of interface values. Position tweens target the object's transform, so killing a node's tweens stops them too.</summary>
public static class UiTweens
{
    /// <summary>Tweens the fill amount (kept within 0..1); the image is the target.</summary>
    public static Tween TweenFill(this Image image, float end, float duration) =>
        image.World.Tweens.To(() => image.fillAmount, v => image.fillAmount = v, end, duration, image);

    public static Tween TweenAnchorPos(this RectTransform rt, Vector2 end, float duration) =>
        rt.World.Tweens.To(() => rt.anchoredPosition, v => rt.anchoredPosition = v, end, duration, rt.transform);

    public static Tween TweenAnchorPosY(this RectTransform rt, float end, float duration) =>
        rt.World.Tweens.To(() => rt.anchoredPosition.Y, v => rt.anchoredPosition = rt.anchoredPosition with { Y = v }, end, duration, rt.transform);

    public static Tween TweenAnchorPosX(this RectTransform rt, float end, float duration) =>
        rt.World.Tweens.To(() => rt.anchoredPosition.X, v => rt.anchoredPosition = rt.anchoredPosition with { X = v }, end, duration, rt.transform);
}
