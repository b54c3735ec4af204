using Mergefield.Engine.Rendering;

namespace Mergefield.Engine.UI;

public enum TextAlignment
{
    TopLeft,
    TopCenter,
    TopRight,
    MiddleLeft,
    MiddleCenter,
    MiddleRight,
    BottomLeft,
    BottomCenter,
    BottomRight,
}

/// <summary>A line (or lines, split at '\n') of text placed in the rectangle by its alignment. Texts do not catch the pointer by default.</summary>
public sealed class Text : Graphic
{
    private string _text = "";

    public Text() => raycastTarget = false;

    public string text
    {
        get => _text;
        set => _text = value ?? "";
    }

    /// <summary>Letter height in the canvas's units (reference units on a screen canvas), before scale.</summary>
    public float fontSize = 40f;

    public TextAlignment alignment = TextAlignment.MiddleCenter;

    public Color outlineColor = Color.black;

    /// <summary>Outline thickness in the same units as fontSize; 0 draws none.</summary>
    public float outlineWidth;

    /// <summary>0 = left, 0.5 = centre, 1 = right.</summary>
    public float HorizontalFraction => (int)alignment % 3 * 0.5f;

    /// <summary>0 = top, 0.5 = middle, 1 = bottom (of a y-down rectangle).</summary>
    public float VerticalFraction => (int)alignment / 3 * 0.5f;
}
