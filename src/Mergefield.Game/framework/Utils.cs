using System.Globalization;
using Mergefield.Engine.Hosting;
using Mergefield.Engine.Scenes;
using Mergefield.Engine.UI;

namespace Mergefield.Game.Framework;

/// <summary>
/// Short number forms for every coin, price, damage and health text, and the pointer-over-interface test.
/// Bands: below 5,000 the digits; then whole thousands "K", millions "M", billions "B" (no band above "B");
/// a 64-bit value of 10^15 or more is shown with all its digits. Divisions truncate.
/// </summary>
public static partial class Utils
{
    /// <summary>Layer number of the layer named "UI".</summary>
    public static readonly int UILayer = LayerMask.NameToLayer("UI");

    // A scratch list, not state: one per thread, since each world runs on a thread of its own.
    [ThreadStatic] private static List<UiHit>? _pointerHits;

    private const long Thousand = 1_000;
    private const long Million = 1_000_000;
    private const long Billion = 1_000_000_000;
    private const long DigitsFrom = 1_000_000_000_000_000;

    public static string GetNumberAroundString(int value) => GetNumberAroundString((long)value);

    public static string GetNumberAroundString(long value)
    {
        Span<char> chars = stackalloc char[NumberAroundMaxLength];
        return new string(chars[..WriteNumberAround(value, chars)]);
    }

    /// <summary>The most characters <see cref="WriteNumberAround"/> writes.</summary>
    public const int NumberAroundMaxLength = 21;

    /// <summary>Writes the short text of a number (as <see cref="GetNumberAroundString(long)"/>) into a buffer of at least
    /// <see cref="NumberAroundMaxLength"/> characters, without making a string; returns how many it wrote.</summary>
    public static int WriteNumberAround(long value, Span<char> into)
    {
        var inv = CultureInfo.InvariantCulture;
        int n;
        if (value < 5_000 || value >= DigitsFrom)
        {
            value.TryFormat(into, out n, default, inv);
            return n;
        }
        char unit;
        if (value < Million) (value, unit) = (value / Thousand, 'K');
        else if (value < Billion) (value, unit) = (value / Million, 'M');
        else (value, unit) = (value / Billion, 'B');
        value.TryFormat(into, out n, default, inv);
        into[n] = unit;
        return n + 1;
    }

    /// <summary>The number that the short text stands for: the part below the band's unit removed.</summary>
    public static int GetNumberAround(int value) => (int)GetNumberAround((long)value);

    public static long GetNumberAround(long value)
    {
        if (value < 5_000 || value >= DigitsFrom) return value;
        if (value < Million) return value / Thousand * Thousand;
        if (value < Billion) return value / Million * Million;
        return value / Billion * Billion;
    }

    /// <summary>Digits grouped by three with "," whatever the device language (1,234,567).</summary>
    public static string GetNumberFormat(long value) => value.ToString("#,0", CultureInfo.InvariantCulture);

    /// <summary>
    /// True when an interface element on the "UI" layer lies under the pointer (as sampled this frame).
    /// Uses the given world, else the attached <see cref="GameWorld.Current"/>.
    /// </summary>
    public static bool IsPointerOverUIElement(World? world = null)
    {
        world ??= GameWorld.Require();
        var hits = _pointerHits ??= new List<UiHit>();
        world.Ui.RaycastAll(world.Input.Position, hits);
        bool over = false;
        for (int i = 0; i < hits.Count; i++)
        {
            if (hits[i].Layer == UILayer)
            {
                over = true;
                break;
            }
        }
        hits.Clear();
        return over;
    }
}
