namespace Mergefield.Game.Framework;

/// <summary>Keys of the event bus.</summary>
public enum EventKey
{
    AssignPlayer = 0,
    CheckpointEndgame = 1,
    Endgame = 2,
    LoadScene = 3,
    LoadLevel = 4,
}

/// <summary>Marks a method to be called when its key is pushed. A method may carry several marks.</summary>
[AttributeUsage(AttributeTargets.Class | AttributeTargets.Method | AttributeTargets.Property, AllowMultiple = true, Inherited = true)]
public sealed class EventAttribute : Attribute
{
    public EventKey key;

    public EventAttribute() => key = EventKey.AssignPlayer;

    public EventAttribute(EventKey key) => this.key = key;
}

/// <summary>Class mark for popups: true places the popup under the interface root that survives scene changes.</summary>
[AttributeUsage(AttributeTargets.Class, Inherited = true)]
public sealed class ContDestroyOnloadAttribute : Attribute
{
    public bool isTrue;

    public ContDestroyOnloadAttribute() { }

    public ContDestroyOnloadAttribute(bool isTrue) => this.isTrue = isTrue;
}

/// <summary>Base of event payload records; the key comes from the <see cref="EventAttribute"/> on the record's own class.</summary>
public abstract class EventData
{
    public EventKey message;

    protected EventData()
    {
        var type = GetType();
        var mark = (EventAttribute?)Attribute.GetCustomAttribute(type, typeof(EventAttribute), inherit: false)
            ?? throw new InvalidOperationException($"{type.Name} derives from EventData but carries no [Event] mark of its own.");
        message = mark.key;
    }
}
