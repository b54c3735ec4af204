using System.Numerics;
using Mergefield.Engine.Mathematics;
using Mergefield.Engine.Scenes;

namespace Mergefield.Engine.UI;

/// <summary>
/// Scales a screen canvas from its reference resolution to the window. The match factor blends, on a log scale,
/// between fitting the width (0) and fitting the height (1), so halfway between a 2x and a 0.5x fit is 1x.
/// </summary>
public sealed class CanvasScaler : Component
{
    private Vector2 _referenceResolution = new(1080f, 1920f);
    private float _matchWidthOrHeight;

    public Vector2 ReferenceResolution
    {
        get => _referenceResolution;
        set
        {
            if (Mathx.SameBits(in _referenceResolution, in value)) return;
            _referenceResolution = value;
            NoteChanged();
        }
    }

    public float MatchWidthOrHeight
    {
        get => _matchWidthOrHeight;
        set
        {
            if (Mathx.SameBits(_matchWidthOrHeight, value)) return;
            _matchWidthOrHeight = value;
            NoteChanged();
        }
    }

    /// <summary>Screen pixels per reference unit for the current window.</summary>
    public float ScaleFactor => Compute(World.Screen.Width, World.Screen.Height, ReferenceResolution, MatchWidthOrHeight);

    public static float Compute(int screenWidth, int screenHeight, Vector2 reference, float match)
    {
        if (!(reference.X > 0f) || !(reference.Y > 0f) || screenWidth <= 0 || screenHeight <= 0) return 1f;
        float m = float.IsFinite(match) ? Math.Clamp(match, 0f, 1f) : 0f;
        float logW = MathF.Log2(screenWidth / reference.X);
        float logH = MathF.Log2(screenHeight / reference.Y);
        return MathF.Pow(2f, logW + (logH - logW) * m);
    }
}
