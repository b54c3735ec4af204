using Mergefield.Engine.Scenes;

namespace Mergefield.Engine.UI;

/// <summary>
/// An interface object that takes pointer notifications. The interface delivers them to the nearest selectable at or
/// above the top-most graphic under the pointer, if it is interactable. Override to add behaviour; call base first.
/// </summary>
public class Selectable : Behaviour
{
    public bool Interactable = true;

    /// <summary>The pointer is over this object.</summary>
    public bool IsPointerInside { get; private set; }

    /// <summary>The pointer went down on this object and has not been released yet.</summary>
    public bool IsPointerDown { get; private set; }

    public RectTransform RectTransform => GameObject.Rect();

    public bool IsInteractable() => Interactable && IsActiveAndEnabled;

    public virtual void OnPointerEnter() => IsPointerInside = true;
    public virtual void OnPointerExit() => IsPointerInside = false;
    public virtual void OnPointerDown() => IsPointerDown = true;
    public virtual void OnPointerUp() => IsPointerDown = false;

    /// <summary>Down and up on this same object.</summary>
    public virtual void OnPointerClick() { }

    protected internal override void OnDisable()
    {
        IsPointerInside = false;
        IsPointerDown = false;
    }
}

/// <summary>A selectable that raises <see cref="OnClick"/> when clicked while interactable.</summary>
public class Button : Selectable
{
    public UiEvent OnClick = new();

    public override void OnPointerClick()
    {
        base.OnPointerClick();
        if (IsInteractable()) OnClick.Invoke();
    }

    protected internal override void OnCloned() => OnClick = new UiEvent();
}
