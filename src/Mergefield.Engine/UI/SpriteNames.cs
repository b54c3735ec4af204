namespace Mergefield.Engine.UI;

/// <summary>
/// Every sprite name given to an image on this thread, while someone listens: how a test learns each name the game
/// can set (at build time or later, from data) without a list kept by hand.
/// </summary>
public static class SpriteNames
{
    [ThreadStatic] private static Action<string>? t_listener;

    /// <summary>Hears every sprite name set on this thread until the result is disposed.</summary>
    public static IDisposable Listen(Action<string> listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        var before = t_listener;
        t_listener = listener;
        return new Restore(before);
    }

    internal static void Seen(string? name)
    {
        if (name is not null) t_listener?.Invoke(name);
    }

    private sealed class Restore(Action<string>? before) : IDisposable
    {
        public void Dispose() => t_listener = before;
    }
}
