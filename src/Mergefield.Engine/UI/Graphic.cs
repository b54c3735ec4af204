using Mergefield.Engine.Rendering;
using Mergefield.Engine.Scenes;

namespace Mergefield.Engine.UI;

/// <summary>Something the interface draws in its object's rectangle. Disabled or inactive graphics are neither drawn nor hit.</summary>
public abstract class Graphic : Behaviour
{
    private RectTransform? _rect;


    public Color Color = Color.White;

    private bool _raycastTarget = true;

    /// <summary>Whether the pointer ray cast can hit this graphic.</summary>
    public bool RaycastTarget
    {
        get => _raycastTarget;
        set
        {
            if (_raycastTarget == value) return;
            _raycastTarget = value;
            NoteChanged();
        }
    }

    public RectTransform RectTransform
    {
        get
        {
            if (_rect is null || !_rect.IsAlive) _rect = GameObject.Rect();
            return _rect;
        }
    }

    protected internal override void OnCloned() => _rect = null;
}
