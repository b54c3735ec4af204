namespace Mergefield.Game.Framework;

/// <summary>An object its owner keeps for reuse once it has done its job, linked to the next spare one.</summary>
internal interface ISpare<T> where T : class
{
    T? NextSpare { get; set; }
}

/// <summary>
/// An owner's spare objects, kept in one field: a strike, a held coin text or a coin count takes an ended one instead
/// of making a new one, so the fight's steady frames allocate nothing.
/// </summary>
internal static class Spares
{
    public static T Take<T>(ref T? spares) where T : class, ISpare<T>, new()
    {
        var item = spares;
        if (item is null) return new T();
        spares = item.NextSpare;
        item.NextSpare = null;
        return item;
    }

    public static void Give<T>(ref T? spares, T item) where T : class, ISpare<T>
    {
        item.NextSpare = spares;
        spares = item;
    }
}
