using Mergefield.Engine.Rendering;

namespace Mergefield.Game.Meta;

/// <summary>A picture for an image: a sprite and the tint it is drawn with.</summary>
public readonly record struct UiPicture(string spriteName, Color color);
