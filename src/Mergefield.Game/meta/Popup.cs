using Mergefield.Engine.Scenes;
using Mergefield.Engine.Tweening;

namespace Mergefield.Game.Meta;

/// <summary>Base of every popup: the panel grows in when it opens; opening and closing click.</summary>
public class Popup : Behaviour
{
    public Transform main = null!;

    public virtual void Show(object? data)
    {
        main.LocalScale = new System.Numerics.Vector3(0.2f);
        main.TweenScale(1f, 0.2f);
        GameObject.SetActive(true);
        PlayClick();
    }

    public virtual void Hide()
    {
        GameObject.SetActive(false);
        PlayClick();
    }

    protected static void PlayClick()
    {
        SoundControl.Play(static s => s.click);
    }
}
