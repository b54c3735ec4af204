using Mergefield.Engine.Scenes;

namespace Mergefield.Engine.UI;

public enum ImageType
{
    Simple,
    /// <summary>Only a part given by <see cref="Image.FillAmount"/> is drawn.</summary>
    Filled,
}

public enum FillMethod
{
    /// <summary>FillOrigin 0 = from the left, 1 = from the right.</summary>
    Horizontal,
    /// <summary>FillOrigin 0 = from the bottom, 1 = from the top.</summary>
    Vertical,
    /// <summary>FillOrigin 0 = bottom, 1 = right, 2 = top, 3 = left; sweeps clockwise unless FillClockwise is false.</summary>
    Radial360,
}

/// <summary>A rectangle filled with a named procedural sprite (or plain colour when the name is empty), tinted by colour.</summary>
public sealed class Image : Graphic
{
    private float _fillAmount = 1f;

    private string? _spriteName;

    public string? SpriteName
    {
        get => _spriteName;
        set
        {
            _spriteName = value;
            SpriteNames.Seen(value);
        }
    }

    public ImageType Type = ImageType.Simple;
    public FillMethod FillMethod = FillMethod.Horizontal;
    public int FillOrigin;
    public bool FillClockwise = true;
    public bool PreserveAspect;

    /// <summary>0..1; values outside are clamped and a non-number counts as empty.</summary>
    public float FillAmount
    {
        get => _fillAmount;
        set => _fillAmount = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    /// <summary>Sizes the rectangle to the sprite's registered size.</summary>
    public void SetNativeSize() => RectTransform.SizeDelta = SpriteSizes.Get(SpriteName);

    /// <summary>
    /// The part of a drawn rectangle to fill for a horizontal or vertical fill (the whole of it otherwise).
    /// <paramref name="yDown"/> tells whether the rectangle's y grows down (screen pixels) or up (canvas units).
    /// </summary>
    public Rect GetFilledRect(Rect r, bool yDown = true)
    {
        if (Type != ImageType.Filled) return r;
        float f = _fillAmount;
        switch (FillMethod)
        {
            case FillMethod.Horizontal:
                float w = r.Width * f;
                return FillOrigin == 1 ? new Rect(r.XMax - w, r.Y, w, r.Height) : new Rect(r.X, r.Y, w, r.Height);
            case FillMethod.Vertical:
                float h = r.Height * f;
                bool fromTop = FillOrigin == 1;
                // The low-y edge is the top on screen and the bottom in canvas units.
                bool atLowY = fromTop == yDown;
                return atLowY ? new Rect(r.X, r.Y, r.Width, h) : new Rect(r.X, r.YMax - h, r.Width, h);
            default:
                return r;
        }
    }

    /// <summary>With PreserveAspect, the largest centred rectangle inside <paramref name="r"/> with the sprite's proportions.</summary>
    public Rect GetAspectRect(Rect r)
    {
        if (!PreserveAspect || r.IsEmpty) return r;
        var s = SpriteSizes.Get(SpriteName);
        float spriteAspect = s.X / s.Y;
        float rectAspect = r.Width / r.Height;
        if (rectAspect > spriteAspect)
        {
            float w = r.Height * spriteAspect;
            return new Rect(r.X + (r.Width - w) * 0.5f, r.Y, w, r.Height);
        }
        float h = r.Width / spriteAspect;
        return new Rect(r.X, r.Y + (r.Height - h) * 0.5f, r.Width, h);
    }
}
