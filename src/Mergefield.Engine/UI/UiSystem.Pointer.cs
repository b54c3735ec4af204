using Mergefield.Engine.Scenes;

namespace Mergefield.Engine.UI;

public sealed partial class UiSystem
{
    private readonly List<UiHit> _pointerHits = new();
    private Selectable? _entered;
    private Selectable? _pressed;

    /// <summary>The interactable selectable under the pointer after the last delivery, if any.</summary>
    public Selectable? Hovered => _entered;

    /// <summary>The selectable the pointer went down on and has not been released from, if any.</summary>
    public Selectable? Pressed => _pressed;

    private enum PointerCall { Enter, Exit, Down, Up, Click }

    /// <summary>
    /// Once a frame, after input sampling. The target is the nearest enabled selectable at or above the top-most hit
    /// graphic; a target that is not interactable blocks without being told anything. Order within a frame:
    /// release (up, then click when released on the pressed target), then exit/enter, then press (down).
    /// A target destroyed or deactivated meanwhile is dropped without notice.
    /// </summary>
    internal void DeliverPointer()
    {
        var input = _world.Input;
        var target = input.Present ? FindTarget(input.Position) : null;

        if (_entered is not null && !_entered.IsActiveAndEnabled) _entered = null;
        if (_pressed is not null && !_pressed.IsActiveAndEnabled) _pressed = null;

        if (input.ReleasedThisFrame && _pressed is not null)
        {
            var p = _pressed;
            _pressed = null;
            Send(p, PointerCall.Up);
            if (p == target && p.IsInteractable()) Send(p, PointerCall.Click);
        }

        if (target != _entered)
        {
            var old = _entered;
            _entered = target;
            if (old is not null && old.IsActiveAndEnabled) Send(old, PointerCall.Exit);
            if (target is not null && target.IsInteractable()) Send(target, PointerCall.Enter);
        }

        if (input.PressedThisFrame && target is not null && target.IsInteractable())
        {
            _pressed = target;
            Send(target, PointerCall.Down);
        }
    }

    /// <summary>The interactable selectable a press at the screen point would reach: none where another graphic covers it.</summary>
    public Selectable? TargetAt(System.Numerics.Vector2 point) => FindTarget(point);

    private Selectable? FindTarget(System.Numerics.Vector2 point)
    {
        RaycastAll(point, _pointerHits);
        if (_pointerHits.Count == 0) return null;
        var top = _pointerHits[0].GameObject;
        _pointerHits.Clear();
        for (Transform? t = top.Transform; t is not null; t = t.Parent)
        {
            var comps = t.GameObject.ComponentList;
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is Selectable s && s.IsActiveAndEnabled)
                    return s.Interactable ? s : null;
            if (UiLayout.LiveCanvas(t.GameObject) is not null) break;
        }
        return null;
    }

    private void Send(Selectable s, PointerCall call)
    {
        try
        {
            switch (call)
            {
                case PointerCall.Enter: s.OnPointerEnter(); break;
                case PointerCall.Exit: s.OnPointerExit(); break;
                case PointerCall.Down: s.OnPointerDown(); break;
                case PointerCall.Up: s.OnPointerUp(); break;
                case PointerCall.Click: s.OnPointerClick(); break;
            }
        }
        catch (Exception e) when (_world.Contains(e))
        {
            // logged by the guard
        }
    }
}
