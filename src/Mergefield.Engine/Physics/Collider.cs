using Mergefield.Engine.Scenes;

namespace Mergefield.Engine.Physics;

/// <summary>Base of the collider shapes. A trigger reports entries; a solid collider reports contacts.</summary>
public abstract class Collider : Component
{
    private bool _enabled = true;

    public bool isTrigger;

    public bool enabled
    {
        get => _enabled;
        set => _enabled = value;
    }

    protected internal override void OnAttachedToWorld() => World.Physics.Register(this);
    protected internal override void OnDetachedFromWorld() => World.Physics.Unregister(this);
}
