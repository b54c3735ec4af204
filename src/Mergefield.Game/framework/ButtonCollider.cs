using Mergefield.Engine.Scenes;

namespace Mergefield.Game.Framework;

/// <summary>A tap target for a 3D object with a collider; taps that land on the interface are ignored.</summary>
public sealed class ButtonCollider : Behaviour
{
    public Action? onClick;

    protected override void OnPointerPressed()
    {
        if (Utils.IsPointerOverUIElement(World)) return;
        onClick?.Invoke();
    }
}
