using Mergefield.Engine.Scenes;

namespace Mergefield.Game.Combat;

/// <summary>A thrown projectile, reused in turn by its fighter.</summary>
public sealed partial class Arrow : Behaviour
{
}
