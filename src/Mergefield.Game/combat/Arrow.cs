using Mergefield.Engine.Effects;
using Mergefield.Engine.Scenes;

namespace Mergefield.Game.Combat;

/// <summary>A thrown projectile, reused in turn by its fighter.</summary>
public sealed partial class Arrow : Behaviour
{
    /// <summary>Name of a model node that tumbles while flying.</summary>
    public const string RotatingBodyName = "rotate";

    public int damage;
    /// <summary>True for the player's side: it hurts enemies; false: it hurts allies.</summary>
    public bool allyteam;
    /// <summary>Set once the projectile has hit; later contacts are ignored.</summary>
    public bool trigger_target;
    public Transform body = null!;
    public ParticleBurst? smoke;
}
