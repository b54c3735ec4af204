/*
 * Translates layer names to bit positions and back through one fixed 32-slot table, and combines
 * names into int masks with one bit per layer.
 */
namespace Mergefield.Engine.Scenes;

/// <summary>The project's named layers (0..31) and layer masks.</summary>
public static class LayerMask
{
    private static readonly string[] Names =
    {
        "Default", "TransparentFX", "Ignore Raycast", "ground", "Water", "UI", "grid", "ally", "enemy", "prop", "trap", "", "", "", "", "",
        "", "", "", "", "", "", "", "", "", "", "", "", "", "", "", "",
    };

    public const int Everything = ~0;

    public static int NameToLayer(string name) => Array.IndexOf(Names, name) is var i and >= 0 && name.Length > 0 ? i : -1;

    public static string LayerToName(int layer) => layer is >= 0 and < 32 ? Names[layer] : "";

    /// <summary>
    /// Names that match no layer are skipped, so no match at all gives 0; "ground" and "Water" sit
    /// at 3 and 4, giving 8 | 16 = 24.
    /// </summary>
    public static int GetMask(params string[] names)
    {
        int mask = 0;
        foreach (var n in names)
        {
            int l = NameToLayer(n);
            if (l >= 0) mask |= 1 << l;
        }
        return mask;
    }
}
