namespace Mergefield.Game.Framework;

/// <summary>The interface root that on-demand popups of a scene are placed under.</summary>
public sealed class UIManager : SingletonBehivour<UIManager>
{
}

/// <summary>The interface root for on-demand popups that outlive their scene; its object survives scene loads.</summary>
public sealed class UIManagerDontDestroyOnload : SingletonBehivour<UIManagerDontDestroyOnload>
{
    protected override void OnEnable()
    {
        base.OnEnable();
        World.DontDestroyOnLoad(GameObject);
    }
}
