using Mergefield.Engine.Scenes;

namespace Mergefield.Engine.UI;

public enum RenderMode
{
    /// <summary>Drawn over the 3D view; the root rectangle fills the screen in reference units.</summary>
    ScreenSpaceOverlay,
    /// <summary>A flat rectangle in the 3D world, sized in its own units and placed by its transform.</summary>
    WorldSpace,
}

/// <summary>The root of an interface tree. Screen canvases are drawn and hit in SortingOrder, then creation order.</summary>
public sealed class Canvas : Behaviour
{
    private int _sortingOrder;
    private RenderMode _renderMode = RenderMode.ScreenSpaceOverlay;

    /// <summary>Registration order; breaks ties between equal sorting orders.</summary>
    internal long Serial;

    private bool _raycasts = true;

    /// <summary>Whether the pointer ray cast looks at this canvas. World-space canvases need a main camera to be hit.</summary>
    public bool Raycasts
    {
        get => _raycasts;
        set
        {
            if (_raycasts == value) return;
            _raycasts = value;
            // A canvas that is not ray-cast is not watched, so this one is news whatever it was.
            if (IsAlive) World.Ui.RaycastInputChanged();
        }
    }

    public RenderMode RenderMode
    {
        get => _renderMode;
        set
        {
            if (_renderMode == value) return;
            _renderMode = value;
            if (IsAlive)
            {
                World.Ui.MarkOrderDirty();
                World.Ui.RaycastInputChanged();
            }
        }
    }

    public int SortingOrder
    {
        get => _sortingOrder;
        set
        {
            if (_sortingOrder == value) return;
            _sortingOrder = value;
            if (IsAlive) World.Ui.MarkOrderDirty();
            // Health bars reorder every frame; they are not ray-cast, so not watched.
            NoteChanged();
        }
    }

    /// <summary>Pixels per reference unit: the scaler's factor on a screen canvas, 1 otherwise.</summary>
    public float ScaleFactor
    {
        get
        {
            if (_renderMode != RenderMode.ScreenSpaceOverlay) return 1f;
            var scaler = GetComponent<CanvasScaler>();
            return scaler is not null ? scaler.ScaleFactor : 1f;
        }
    }

    public RectTransform? RectTransform => GetComponent<RectTransform>();

    protected internal override void OnAttachedToWorld() => World.Ui.Register(this);
    protected internal override void OnDetachedFromWorld() => World.Ui.Unregister(this);
}
