using Mergefield.Engine.Scenes;

namespace Mergefield.Engine.UI;

/// <summary>One graphic under a screen point, with its object and that object's layer.</summary>
public readonly record struct UiHit(Graphic graphic, GameObject gameObject, int layer, Canvas canvas);

/// <summary>One graphic to draw, in draw order (later items on top).</summary>
public readonly struct UiDrawItem
{
    internal UiDrawItem(Graphic graphic, Canvas canvas, Rect screenRect, Rect canvasRect, System.Numerics.Vector2 scale, float pixelsPerUnit)
    {
        this.graphic = graphic;
        this.canvas = canvas;
        this.screenRect = screenRect;
        this.canvasRect = canvasRect;
        this.scale = scale;
        this.pixelsPerUnit = pixelsPerUnit;
    }

    public readonly Graphic graphic;
    public readonly Canvas canvas;

    /// <summary>Pixels, origin top left. For a world-space canvas, the projected bounds through the main camera (empty without one).</summary>
    public readonly Rect screenRect;

    /// <summary>Canvas units, y up; for a world-space canvas map it to the world with the canvas transform's localToWorldMatrix (z = 0).</summary>
    public readonly Rect canvasRect;

    /// <summary>Canvas units per unit of the graphic: multiply fontSize and outlineWidth by scale.Y.</summary>
    public readonly System.Numerics.Vector2 scale;

    /// <summary>Screen pixels per canvas unit for a screen canvas; 1 on a world-space canvas.</summary>
    public readonly float pixelsPerUnit;

    /// <summary>Text letter height in pixels on a screen canvas, in world units on a world-space canvas.</summary>
    public float FontPixels(Text t) => t.fontSize * scale.Y * pixelsPerUnit;
}

/// <summary>Receives the graphics of a canvas in draw order; one instance can be reused every frame.</summary>
public interface IUiDrawVisitor
{
    void Visit(in UiDrawItem item);
}
