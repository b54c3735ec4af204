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
        rt.World.Tweens.To(new AnchorPosAccess(rt), end, duration, rt.Transform);

    public static Tween TweenAnchorPosY(this RectTransform rt, float end, float duration) =>
        rt.World.Tweens.To(new AnchorPosAxisAccess(rt, 1), end, duration, rt.Transform);

    public static Tween TweenAnchorPosX(this RectTransform rt, float end, float duration) =>
        rt.World.Tweens.To(new AnchorPosAxisAccess(rt, 0), end, duration, rt.Transform);
}

// The interface values tweens change, read and written without closures.

internal readonly struct FillAccess(Image image) : IValueAccess<float>
{
    public float Get() => image.FillAmount;
    public void Set(float value) => image.FillAmount = value;
}

internal readonly struct AnchorPosAccess(RectTransform rt) : IValueAccess<Vector2>
{
    public Vector2 Get() => rt.AnchoredPosition;
    public void Set(Vector2 value) => rt.AnchoredPosition = value;
}

/// <summary>One axis (0 = x, 1 = y) of the anchored position; the other stays as it is.</summary>
internal readonly struct AnchorPosAxisAccess(RectTransform rt, int axis) : IValueAccess<float>
{
    public float Get() => rt.AnchoredPosition[axis];

    public void Set(float value)
    {
        var v = rt.AnchoredPosition;
        v[axis] = value;
        rt.AnchoredPosition = v;
    }
}
