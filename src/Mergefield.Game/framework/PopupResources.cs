using Mergefield.Engine.Scenes;

namespace Mergefield.Game.Framework;

/// <summary>
/// Templates that can be loaded by path at run time, as popups loaded on demand are. The game registers none;
/// a path that was never registered is a set-up fault and says which path was asked for.
/// </summary>
public static class PopupResources
{
    private static readonly WorldStatic<Dictionary<string, Prefab>> Registered = new(static () => new Dictionary<string, Prefab>(StringComparer.Ordinal));

    private static Dictionary<string, Prefab> Templates => Registered.Value;

    public static void Register(string path, Prefab template)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        ArgumentNullException.ThrowIfNull(template);
        Templates[path] = template;
    }

    public static Prefab Load(string path) =>
        Templates.TryGetValue(path, out var template)
            ? template
            : throw new InvalidOperationException($"No popup template is registered under \"{path}\".");
}
