using Mergefield.Engine.Scenes;

namespace Mergefield.Engine.UI;

public enum ImageType
{
    Simple,
    /// <summary>Only a part given by <see cref="Image.fillAmount"/> is drawn.</summary>
    Filled,
}

public enum FillMethod
{
    /// <summary>fillOrigin 0 = from the left, 1 = from the right.</summary>
    Horizontal,
    /// <summary>fillOrigin 0 = from the bottom, 1 = from the top.</summary>
    Vertical,
    /// <summary>fillOrigin 0 = bottom, 1 = right, 2 = top, 3 = left; sweeps clockwise unless fillClockwise is false.</summary>
    Radial360,
}

/// <summary>A rectangle filled with a named procedural sprite (or plain colour when the name is empty), tinted by colour.</summary>
public sealed class Image : Graphic
{
    private float _fillAmount = 1f;

    public string? spriteName;
    public ImageType type = ImageType.Simple;
    public FillMethod fillMethod = FillMethod.Horizontal;
    public int fillOrigin;
    public bool fillClockwise = true;
    public bool preserveAspect;

    /// <summary>0..1; values outside are clamped and a non-number counts as empty.</summary>
    public float fillAmount
    {
        get => _fillAmount;
        set => _fillAmount = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    /// <summary>Sizes the rectangle to the sprite's registered size.</summary>
    public void SetNativeSize() => rectTransform.sizeDelta = SpriteSizes.Get(spriteName);

    /// <summary>
    /// The part of a drawn rectangle to fill for a horizontal or vertical fill (the whole of it otherwise).
    /// <paramref name="yDown"/> tells whether the rectangle's y grows down (screen pixels) or up (canvas units).
    /// </summary>
    public Rect GetFilledRect(Rect r, bool yDown = true)
    {
        if (type != ImageType.Filled) return r;
        float f = _fillAmount;
        switch (fillMethod)
        {
            case FillMethod.Horizontal:
                float w = r.width * f;
                return fillOrigin == 1 ? new Rect(r.xMax - w, r.y, w, r.height) : new Rect(r.x, r.y, w, r.height);
            case FillMethod.Vertical:
                float h = r.height * f;
                bool fromTop = fillOrigin == 1;
                // The low-y edge is the top on screen and the bottom in canvas units.
                bool atLowY = fromTop == yDown;
                return atLowY ? new Rect(r.x, r.y, r.width, h) : new Rect(r.x, r.yMax - h, r.width, h);
            default:
                return r;
        }
    }

    /// <summary>With preserveAspect, the largest centred rectangle inside <paramref name="r"/> with the sprite's proportions.</summary>
    public Rect GetAspectRect(Rect r)
    {
        if (!preserveAspect || r.IsEmpty) return r;
        var s = SpriteSizes.Get(spriteName);
        float spriteAspect = s.X / s.Y;
        float rectAspect = r.width / r.height;
        if (rectAspect > spriteAspect)
        {
            float w = r.height * spriteAspect;
            return new Rect(r.x + (r.width - w) * 0.5f, r.y, w, r.height);
        }
        float h = r.width / spriteAspect;
        return new Rect(r.x, r.y + (r.height - h) * 0.5f, r.width, h);
    }
}
