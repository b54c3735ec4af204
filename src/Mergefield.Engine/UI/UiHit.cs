using Mergefield.Engine.Scenes;

namespace Mergefield.Engine.UI;

/// <summary>One graphic under a screen point, with its object and that object's layer.</summary>
public readonly record struct UiHit(Graphic Graphic, GameObject GameObject, int Layer, Canvas Canvas);

/// <summary>One graphic to draw, in draw order (later items on top).</summary>
public readonly struct UiDrawItem
{
    internal UiDrawItem(Graphic graphic, Canvas canvas, Rect screenRect, Rect canvasRect, System.Numerics.Vector2 scale, float pixelsPerUnit)
    {
        this.Graphic = graphic;
        this.Canvas = canvas;
        this.ScreenRect = screenRect;
        this.CanvasRect = canvasRect;
        this.Scale = scale;
        this.PixelsPerUnit = pixelsPerUnit;
    }

    public readonly Graphic Graphic;
    public readonly Canvas Canvas;

    /// <summary>Pixels, origin top left. For a world-space canvas, the projected bounds through the main camera (empty without one).</summary>
    public readonly Rect ScreenRect;

    /// <summary>Canvas units, y up; for a world-space canvas map it to the world with the canvas transform's LocalToWorldMatrix (z = 0).</summary>
    public readonly Rect CanvasRect;

    /// <summary>Canvas units per unit of the graphic: multiply FontSize and OutlineWidth by scale.Y.</summary>
    public readonly System.Numerics.Vector2 Scale;

    /// <summary>Screen pixels per canvas unit for a screen canvas; 1 on a world-space canvas.</summary>
    public readonly float PixelsPerUnit;

    /// <summary>Text letter height in pixels on a screen canvas, in world units on a world-space canvas.</summary>
    public float FontPixels(Text t) => t.FontSize * Scale.Y * PixelsPerUnit;
}

/// <summary>Receives the graphics of a canvas in draw order; one instance can be reused every frame.</summary>
public interface IUiDrawVisitor
{
    void Visit(in UiDrawItem item);
}
