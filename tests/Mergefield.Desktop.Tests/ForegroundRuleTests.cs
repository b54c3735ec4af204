using Mergefield.Desktop.Platform;
using Mergefield.Engine.Platform;

namespace Mergefield.Desktop.Tests;

public class ForegroundRuleTests
{
    /// <summary>
    /// A run of window states, one "f" (focused), "u" (unfocused) or "m" (minimised) with the second it was seen,
    /// and the notifications it gives: "B" and "F" with their seconds.
    /// </summary>
    [Theory]
    [InlineData("f0 u10 f12 u20 f21 u30 f31", "")]                       // alt-tab away and back: no advert
    [InlineData("f0 m10 f15", "B10 F15")]                               // restored from the taskbar
    [InlineData("f0 u10 u69 u70 f80", "B70 F80")]                       // a long absence, announced once it is long
    [InlineData("f0 m10 f15 m20 f25 m300 f301", "B10 F15 B300 F301")]    // minimised again at once: not twice in minutes
    [InlineData("f0 m10 f15 m100 u200 f210", "B10 F15 B200 F210")]      // a minimise that outlasts the cooldown counts
    [InlineData("u0 u30 f40", "")]                                      // a new window focused a little late
    [InlineData("f0 m10 m11 m12 f15", "B10 F15")]
    public void Only_a_restore_or_a_long_absence_brings_the_app_back_and_never_twice_in_a_few_minutes(string states, string expected)
    {
        var rule = new ForegroundRule();
        var said = new List<string>();
        foreach (var s in states.Split(' '))
        {
            double t = double.Parse(s[1..], System.Globalization.CultureInfo.InvariantCulture);
            var state = rule.Observe(s[0] != 'u', s[0] == 'm', t);
            if (state is { } st) said.Add((st == AppState.Background ? "B" : "F") + t.ToString(System.Globalization.CultureInfo.InvariantCulture));
        }
        Assert.Equal(expected, string.Join(' ', said));
    }
}
