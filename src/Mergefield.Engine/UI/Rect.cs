using System.Numerics;

namespace Mergefield.Engine.UI;

/// <summary>
/// An axis-aligned rectangle. Screen rectangles are in pixels with the origin top left (y grows down);
/// layout rectangles (<see cref="RectTransform.rect"/>) are in interface units with y growing up.
/// </summary>
public readonly record struct Rect(float x, float y, float width, float height)
{
    public float xMin => x;
    public float yMin => y;
    public float xMax => x + width;
    public float yMax => y + height;
    public Vector2 position => new(x, y);
    public Vector2 size => new(width, height);
    public Vector2 center => new(x + width * 0.5f, y + height * 0.5f);
    public bool IsEmpty => !(width > 0f) || !(height > 0f);

    /// <summary>Edges count as inside on the min side only, so neighbouring rectangles never both claim a point.</summary>
    public bool Contains(Vector2 p) => p.X >= x && p.X < x + width && p.Y >= y && p.Y < y + height;

    public static Rect MinMax(float xMin, float yMin, float xMax, float yMax) => new(xMin, yMin, xMax - xMin, yMax - yMin);

    public override string ToString() => $"({x:0.##}, {y:0.##}, {width:0.##} x {height:0.##})";
}
