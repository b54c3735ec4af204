namespace Mergefield.Engine.Rendering;

/// <summary>The cameras (and, for the renderer, anything else it must find quickly) of the world.</summary>
public sealed class RenderRegistry
{
    private readonly List<Camera> _cameras = new();

    public IReadOnlyList<Camera> Cameras => _cameras;

    /// <summary>The first live camera on an object tagged "MainCamera", else the first live camera.</summary>
    public Camera? MainCamera
    {
        get
        {
            Camera? any = null;
            for (int i = 0; i < _cameras.Count; i++)
            {
                var c = _cameras[i];
                if (!c.IsAlive || !c.isActiveAndEnabled) continue;
                if (c.gameObject.CompareTag("MainCamera")) return c;
                any ??= c;
            }
            return any;
        }
    }

    internal void Register(Camera c) => _cameras.Add(c);
    internal void Unregister(Camera c) => _cameras.Remove(c);
}
