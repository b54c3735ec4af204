using System.Numerics;
using Mergefield.Engine.Mathematics;
using Mergefield.Engine.Scenes;

namespace Mergefield.Engine.UI;

/// <summary>
/// The interface rectangle of an object, laid out inside its parent's rectangle.
/// The anchors are fractions of the parent's rectangle; the pivot is the fraction of this rectangle that the
/// anchored position places and about which the transform's local scale applies. Units are reference units
/// on a screen canvas and the canvas's own units on a world-space canvas; y grows up.
/// The anchored position is the transform's local x and y, so tweens and code that move the local position
/// move the rectangle too.
/// </summary>
public sealed class RectTransform : Component
{
    private Vector2 _anchorMin = new(0.5f, 0.5f);
    private Vector2 _anchorMax = new(0.5f, 0.5f);
    private Vector2 _pivot = new(0.5f, 0.5f);
    private Vector2 _sizeDelta = new(100f, 100f);

    public Vector2 AnchorMin
    {
        get => _anchorMin;
        set => Set(ref _anchorMin, value);
    }

    public Vector2 AnchorMax
    {
        get => _anchorMax;
        set => Set(ref _anchorMax, value);
    }

    public Vector2 Pivot
    {
        get => _pivot;
        set => Set(ref _pivot, value);
    }

    public Vector2 SizeDelta
    {
        get => _sizeDelta;
        set => Set(ref _sizeDelta, value);
    }

    // Bits, not ==: a -0 for a +0 is still news to a kept ray cast.
    private void Set(ref Vector2 field, Vector2 value)
    {
        if (Mathx.SameBits(in field, in value)) return;
        field = value;
        NoteChanged();
    }

    public Vector2 AnchoredPosition
    {
        get
        {
            var p = Transform.LocalPosition;
            return new Vector2(p.X, p.Y);
        }
        set => Transform.LocalPosition = new Vector3(value.X, value.Y, Transform.LocalPosition.Z);
    }

    /// <summary>This rectangle in the parent's space (units from the parent's pivot, y up), before this object's own scale.</summary>
    public Rect Rect
    {
        get => UiLayout.RectInParent(this);
    }

    /// <summary>The laid-out size in units, before scale.</summary>
    public Vector2 Size => Rect.Size;

    /// <summary>Lower-left corner relative to the lower-left anchor.</summary>
    public Vector2 OffsetMin
    {
        get => AnchoredPosition - SizeDelta * Pivot;
        set
        {
            var max = OffsetMax;
            SizeDelta = max - value;
            AnchoredPosition = value + SizeDelta * Pivot;
        }
    }

    /// <summary>Upper-right corner relative to the upper-right anchor.</summary>
    public Vector2 OffsetMax
    {
        get => AnchoredPosition + SizeDelta * (Vector2.One - Pivot);
        set
        {
            var min = OffsetMin;
            SizeDelta = value - min;
            AnchoredPosition = min + SizeDelta * Pivot;
        }
    }

    /// <summary>Both anchors at one point of the parent (a fixed-size element).</summary>
    public RectTransform SetAnchor(Vector2 point)
    {
        AnchorMin = point;
        AnchorMax = point;
        return this;
    }

    public RectTransform SetAnchors(Vector2 min, Vector2 max)
    {
        AnchorMin = min;
        AnchorMax = max;
        return this;
    }

    /// <summary>Anchor and pivot at the same point of the parent and of this rectangle, e.g. top-left to top-left.</summary>
    public RectTransform Place(Vector2 anchorAndPivot, Vector2 position, Vector2 size)
    {
        AnchorMin = anchorAndPivot;
        AnchorMax = anchorAndPivot;
        Pivot = anchorAndPivot;
        SizeDelta = size;
        AnchoredPosition = position;
        return this;
    }

    /// <summary>Fills the parent, less an inset on every side.</summary>
    public RectTransform Stretch(float inset = 0f)
    {
        AnchorMin = Vector2.Zero;
        AnchorMax = Vector2.One;
        SizeDelta = new Vector2(-2f * inset, -2f * inset);
        AnchoredPosition = Vector2.Zero;
        return this;
    }

    public RectTransform SetSize(float width, float height)
    {
        SizeDelta = new Vector2(width, height);
        return this;
    }

    protected internal override void OnAttachedToWorld()
    {
        var comps = GameObject.Components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is RectTransform other && other != this && !other.Destroyed)
                throw new InvalidOperationException($"'{GameObject.Name}' already has a RectTransform.");
    }
}

/// <summary>Common anchor and pivot points.</summary>
public static class UiAnchor
{
    public static readonly Vector2 BottomLeft = new(0f, 0f);
    public static readonly Vector2 BottomCenter = new(0.5f, 0f);
    public static readonly Vector2 BottomRight = new(1f, 0f);
    public static readonly Vector2 MiddleLeft = new(0f, 0.5f);
    public static readonly Vector2 Center = new(0.5f, 0.5f);
    public static readonly Vector2 MiddleRight = new(1f, 0.5f);
    public static readonly Vector2 TopLeft = new(0f, 1f);
    public static readonly Vector2 TopCenter = new(0.5f, 1f);
    public static readonly Vector2 TopRight = new(1f, 1f);
}

public static class RectTransformExtensions
{
    /// <summary>The object's RectTransform; an interface object without one is a building mistake, so this throws.</summary>
    public static RectTransform Rect(this GameObject go) =>
        go.GetComponent<RectTransform>() ?? throw new InvalidOperationException($"'{go.Name}' has no RectTransform.");

    public static RectTransform Rect(this Component c) => c.GameObject.Rect();
}
