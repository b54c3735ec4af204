/*
 * Opens and closes a popup by switching its object on and off; Hide destroys nothing, so the next
 * Show can reuse the instance held by PopupSingleton.
 */
using Mergefield.Engine.Scenes;
using Mergefield.Engine.Tweening;
using Mergefield.Engine.UI;

namespace Mergefield.Game.Framework;

/// <summary>An on-demand popup that fills its parent and grows in when shown.</summary>
public abstract class BasePopup<T> : PopupSingleton<T> where T : BasePopup<T>
{
    public Transform main = null!;
    public ButtonEffectLogic? btnClose;

    protected override void Awake()
    {
        // Hooked to onDown, so the popup closes on the press, not the release; btnClose must be
        // set before Awake runs.
        if (btnClose is not null) btnClose.onDown += Hide;
    }

    public virtual T Show()
    {
        GameObject.SetActive(true);
        var rect = GameObject.GetComponent<RectTransform>();
        if (rect is not null)
        {
            rect.SetAnchors(System.Numerics.Vector2.Zero, System.Numerics.Vector2.One);
            rect.OffsetMin = System.Numerics.Vector2.Zero;
            rect.OffsetMax = System.Numerics.Vector2.Zero;
        }
        // Resetting the scale first makes each showing grow from 0.67, even though the last one
        // left it at 1.
        main.LocalScale = new System.Numerics.Vector3(0.67f);
        main.TweenScale(1f, 0.33f);
        return (T)this;
    }

    public virtual void Hide() => GameObject.SetActive(false);
}

/// <summary>A plain data holder for an on-demand popup.</summary>
public abstract class BasePopupData<T>
{
    public virtual void Show() { }
}
