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
        if (btnClose is not null) btnClose.onDown += Hide;
    }

    public virtual T Show()
    {
        gameObject.SetActive(true);
        var rect = gameObject.GetComponent<RectTransform>();
        if (rect is not null)
        {
            rect.SetAnchors(System.Numerics.Vector2.Zero, System.Numerics.Vector2.One);
            rect.offsetMin = System.Numerics.Vector2.Zero;
            rect.offsetMax = System.Numerics.Vector2.Zero;
        }
        main.localScale = new System.Numerics.Vector3(0.67f);
        main.TweenScale(1f, 0.33f);
        return (T)this;
    }

    public virtual void Hide() => gameObject.SetActive(false);
}

/// <summary>A plain data holder for an on-demand popup.</summary>
public abstract class BasePopupData<T>
{
    public virtual void Show() { }
}
