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
    // Characters written by SetText; the string is made from them only when someone reads text.
    private char[]? _chars;
    private int _charCount;
    private bool _fromChars;

    public Text() => RaycastTarget = false;

    public string Content
    {
        get
        {
            if (_fromChars)
            {
                _text = new string(_chars!, 0, _charCount);
                _fromChars = false;
            }
            return _text;
        }
        set
        {
            _text = value ?? "";
            _fromChars = false;
        }
    }

    /// <summary>What the text shows, without making a string of it.</summary>
    public ReadOnlySpan<char> Chars => _fromChars ? _chars.AsSpan(0, _charCount) : _text.AsSpan();

    /// <summary>Shows these characters, copied into a buffer the text keeps: a text that changes every frame (a count)
    /// makes no string unless <see cref="Content"/> is read.</summary>
    public void SetText(ReadOnlySpan<char> chars)
    {
        if (_chars is null || _chars.Length < chars.Length) _chars = new char[Math.Max(chars.Length, 24)];
        chars.CopyTo(_chars);
        _charCount = chars.Length;
        _fromChars = true;
    }

    // A copy must not write into the original's buffer: it gets one of its own.
    protected internal override void OnCloned()
    {
        base.OnCloned();
        if (_chars is not null) _chars = (char[])_chars.Clone();
    }

    /// <summary>Letter height in the canvas's units (reference units on a screen canvas), before scale.</summary>
    public float FontSize = 40f;

    public TextAlignment Alignment = TextAlignment.MiddleCenter;

    public Color OutlineColor = Color.Black;

    /// <summary>Outline thickness in the same units as FontSize; 0 draws none.</summary>
    public float OutlineWidth;

    /// <summary>0 = left, 0.5 = centre, 1 = right.</summary>
    public float HorizontalFraction => (int)Alignment % 3 * 0.5f;

    /// <summary>0 = top, 0.5 = middle, 1 = bottom (of a y-down rectangle).</summary>
    public float VerticalFraction => (int)Alignment / 3 * 0.5f;
}
