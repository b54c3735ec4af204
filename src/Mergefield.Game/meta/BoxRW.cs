using Mergefield.Engine.Scenes;

namespace Mergefield.Game.Meta;

/// <summary>One box of the multiplier strip, with the multiplier printed on it.</summary>
public sealed class BoxRW : Behaviour
{
    public int RW = 1;

    /// <summary>The printed multiplier: the box's own times the result's factor, so the strip shows what it pays.</summary>
    public Mergefield.Engine.UI.Text? label;
}
