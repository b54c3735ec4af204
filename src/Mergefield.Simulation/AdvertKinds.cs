namespace Mergefield.Simulation;

/// <summary>The adverts a simulated player may watch: each where the game offers it, once where it is offered.</summary>
[Flags]
public enum AdvertKinds
{
    none = 0,
    /// <summary>The result popup's coin bonus.</summary>
    bonus = 1,
    /// <summary>The free fighter buttons, once a level each.</summary>
    free = 2,
    /// <summary>The battle screen's reinforcement, once a battle.</summary>
    reinforce = 4,
    /// <summary>The new-evolution popup's coins.</summary>
    evolution = 8,
    /// <summary>The daily reward doubled.</summary>
    daily = 16,
    /// <summary>The board's add-coin button, once a level.</summary>
    addcoin = 32,
    all = bonus | free | reinforce | evolution | daily | addcoin,
}

public static class AdvertKindsText
{
    public static readonly string[] Names = { "bonus", "free", "reinforce", "evolution", "daily", "addcoin" };

    /// <summary>"none", "all" or a comma list of kinds; null when a name is not known.</summary>
    public static AdvertKinds? Parse(string text)
    {
        if (text == "none") return AdvertKinds.none;
        if (text == "all") return AdvertKinds.all;
        var kinds = AdvertKinds.none;
        foreach (var name in text.Split(','))
        {
            if (!Enum.TryParse<AdvertKinds>(name.Trim(), ignoreCase: false, out var kind) || !Names.Contains(name.Trim())) return null;
            kinds |= kind;
        }
        return kinds;
    }

    public static string Describe(AdvertKinds kinds) => kinds switch
    {
        AdvertKinds.none => "none",
        AdvertKinds.all => "all",
        _ => string.Join(",", Names.Where(n => (kinds & Enum.Parse<AdvertKinds>(n)) != 0)),
    };
}
