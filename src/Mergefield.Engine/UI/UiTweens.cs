using System.Numerics;
using Mergefield.Engine.Tweening;

namespace Mergefield.Engine.UI;

/// <summary>Tweens of interface values. Position tweens target the object's transform, so killing a node's tweens stops them too.</summary>
public static class UiTweens
{
    /// <summary>Tweens the fill amount (kept within 0..1); the image is the target.</summary>
    public static Tween TweenFill(this Image image, float end, float duration) =>
        image.World.Tweens.To(new FillAccess(image), end, duration, image);

    public static Tween TweenAnchorPos(this RectTransform rt, Vector2 end, float duration) =>
        rt.World.Tweens.To(new AnchorPosAccess(rt), end, duration, rt.transform);

    public static Tween TweenAnchorPosY(this RectTransform rt, float end, float duration) =>
        rt.World.Tweens.To(new AnchorPosAxisAccess(rt, 1), end, duration, rt.transform);

    public static Tween TweenAnchorPosX(this RectTransform rt, float end, float duration) =>
        rt.World.Tweens.To(new AnchorPosAxisAccess(rt, 0), end, duration, rt.transform);
}

// The interface values tweens change, read and written without closures.

internal readonly struct FillAccess(Image image) : IValueAccess<float>
{
    public float Get() => image.fillAmount;
    public void Set(float value) => image.fillAmount = value;
}

internal readonly struct AnchorPosAccess(RectTransform rt) : IValueAccess<Vector2>
{
    public Vector2 Get() => rt.anchoredPosition;
    public void Set(Vector2 value) => rt.anchoredPosition = value;
}

/// <summary>One axis (0 = x, 1 = y) of the anchored position; the other stays as it is.</summary>
internal readonly struct AnchorPosAxisAccess(RectTransform rt, int axis) : IValueAccess<float>
{
    public float Get() => rt.anchoredPosition[axis];

    public void Set(float value)
    {
        var v = rt.anchoredPosition;
        v[axis] = value;
        rt.anchoredPosition = v;
    }
}
