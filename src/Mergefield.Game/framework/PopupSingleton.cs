using System.Numerics;
using Mergefield.Engine.Scenes;

namespace Mergefield.Game.Framework;

/// <summary>
/// One popup of type T, created from its template ("Popup/" + T's full name) the first time it is asked for and
/// placed under the interface root: the one that survives scene loads when T is marked so, else the scene's.
/// </summary>
public abstract class PopupSingleton<T> : EventBehaviour where T : PopupSingleton<T>
{
    private static readonly WorldStatic<T?> Shared = new();

    private static T? _instance { get => Shared.Value; set => Shared.Value = value; }

    public static T Instance
    {
        get
        {
            if (Component.Alive(_instance)) return _instance!;
            var mark = (ContDestroyOnloadAttribute?)Attribute.GetCustomAttribute(typeof(T), typeof(ContDestroyOnloadAttribute));
            bool persistent = mark is { isTrue: true };
            var world = GameWorld.Require();
            var go = PopupResources.Load("Popup/" + typeof(T).FullName).Instantiate(world);
            var popup = go.GetComponent<T>()
                ?? throw new InvalidOperationException($"The popup template for {typeof(T).FullName} has no {typeof(T).Name} on it.");
            Transform? root = persistent ? UIManagerDontDestroyOnload.Instance?.Transform : UIManager.Instance?.Transform;
            if (root is null)
                throw new InvalidOperationException($"No {(persistent ? nameof(UIManagerDontDestroyOnload) : nameof(UIManager))} to place {typeof(T).Name} under.");
            go.Transform.SetParent(root, false);
            go.Transform.LocalScale = Vector3.One;
            go.Transform.LocalPosition = Vector3.Zero;
            _instance = popup;
            return popup;
        }
    }
}
