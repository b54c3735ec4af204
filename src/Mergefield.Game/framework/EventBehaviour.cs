using Mergefield.Engine.Scenes;

namespace Mergefield.Game.Framework;

/// <summary>A component whose marked methods listen on the bus while it is enabled.</summary>
public abstract class EventBehaviour : Behaviour
{
    protected override void OnEnable() => EventManager.Scan(this, listen: true);

    /// <summary>Also runs just before the component is destroyed.</summary>
    protected override void OnDisable() => EventManager.Scan(this, listen: false);
}

/// <summary>
/// A plain object whose marked methods listen on the bus from construction on. The bus holds a reference to every
/// registered listener, so a registered object is never finalized; <see cref="UnregisterEvents"/> takes it off
/// explicitly. (A finalizer would run on the collector's thread, where the bus must not be touched.)
/// </summary>
public abstract class EventClass<T> where T : class
{
    protected EventClass() => EventManager.Scan(this, listen: true);

    protected void UnregisterEvents() => EventManager.Scan(this, listen: false);
}
