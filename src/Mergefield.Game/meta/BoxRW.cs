using Mergefield.Engine.Scenes;

namespace Mergefield.Game.Meta;

/// <summary>One box of the multiplier strip, with the multiplier printed on it.</summary>
public sealed class BoxRW : Behaviour
{
    public int RW = 1;
}
