using System.Numerics;
using Mergefield.Engine.Tweening;
using Mergefield.Engine.UI;

namespace Mergefield.Game.Framework;

/// <summary>A button that shrinks while pressed (or hovered) and springs back, with its own pointer events.</summary>
public class ButtonEffectLogic : Button
{
    public bool hasEffect = true;
    public event Action? onEnter, onDown, onExit, onUp;
    public Vector3 initScale = Vector3.One;

    protected override void Awake() => initScale = Transform.LocalScale;

    public override void OnPointerDown()
    {
        base.OnPointerDown();
        onDown?.Invoke();
        ScaleUp();
    }

    public override void OnPointerEnter()
    {
        base.OnPointerEnter();
        onEnter?.Invoke();
        ScaleUp();
    }

    public override void OnPointerUp()
    {
        base.OnPointerUp();
        onUp?.Invoke();
        ScaleDown();
    }

    public override void OnPointerExit()
    {
        base.OnPointerExit();
        onExit?.Invoke();
        ScaleDown();
    }

    public void EffectDown() => ScaleUp();

    public void EffectUp() => ScaleDown();

    /// <summary>Shrinks the button to 90% with an in-bounce (the name is the historical one).</summary>
    private void ScaleUp()
    {
        if (!hasEffect) return;
        Transform.LocalScale = initScale;
        Transform.TweenScale(initScale * 0.9f, 0.1f).SetEase(Ease.InBounce);
    }

    private void ScaleDown()
    {
        if (!hasEffect) return;
        Transform.LocalScale = initScale;
        Transform.TweenScale(initScale, 0.1f).SetEase(Ease.OutBounce);
    }
}
