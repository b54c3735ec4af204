/*
 * Pins how Profile maps its properties to keys in a preference store and what it makes of missing
 * or damaged text. xUnit builds a new instance of the class for each test, so the store and the
 * event list start empty each time. Tests go around the profile on purpose: they read the store to
 * see what a setter wrote, or plant raw text in it to see what a getter returns.
 */
using Mergefield.Engine.Storage;
using Mergefield.Game.Meta;

namespace Mergefield.Game.Tests.Meta;

public class ProfileTests
{
    private readonly MemoryPreferenceStore _store = new();
    private readonly List<(string, string, string)> _events = new();

    /// <summary>
    /// The callback receives event name, parameter and value, which the list keeps in the order
    /// they were logged.
    /// </summary>
    private Profile NewProfile() => new(_store, (e, k, v) => _events.Add((e, k, v)));

    [Fact]
    public void A_fresh_install_reads_the_defaults()
    {
        var p = NewProfile();
        Assert.Equal(0, p.long_coin);
        Assert.Equal(0, p.level_unlock);
        Assert.Equal(1, p.animal_level);
        Assert.Equal(1, p.human_level);
        Assert.Equal(0, p.animal_spawn_count);
        Assert.Equal(0, p.human_spawn_count);
        Assert.Equal("", p.current_team);
        Assert.Equal("", p.current_trap);
        Assert.Equal(-1, p.login_day);
        Assert.Equal(-1, p.day_count_from_install);
        Assert.Equal(-1, p.day_claimed);
        Assert.Equal(1, p.sound);
        Assert.Equal(1, p.music);
        Assert.False(p.rate_use);
        Assert.Equal(0, p.vibrate);
        // Reading the balance must not write its default, so the key is still missing after the
        // reads above.
        Assert.False(_store.HasKey("long_coin"));
    }

    [Fact]
    public void Every_property_writes_its_own_key_and_a_second_profile_sees_it()
    {
        var p = NewProfile();
        p.long_coin = 12345678901;
        p.animal_level = 3;
        p.human_level = 4;
        p.animal_spawn_count = 5;
        p.human_spawn_count = 6;
        p.current_team = "{\"positions\":[]}";
        p.current_trap = "{\"levels\":[1]}";
        p.login_day = 17;
        p.day_count_from_install = 2;
        p.day_claimed = 1;
        p.sound = 0;
        p.music = 0;
        p.rate_use = true;

        // The balance is kept as text; this amount is beyond the int maximum of 2147483647.
        Assert.Equal("12345678901", _store.GetString("long_coin"));
        Assert.Equal(3, _store.GetInt("animal_level"));
        Assert.Equal(4, _store.GetInt("human_level"));
        Assert.Equal(5, _store.GetInt("animal_spawn_count"));
        Assert.Equal(6, _store.GetInt("human_spawn_count"));
        Assert.Equal("{\"positions\":[]}", _store.GetString("current_team"));
        Assert.Equal("{\"levels\":[1]}", _store.GetString("current_trap"));
        Assert.Equal(17, _store.GetInt("login_day"));
        Assert.Equal(2, _store.GetInt("day_count_from_install"));
        Assert.Equal(1, _store.GetInt("day_claimed"));
        // The fallback of 1 differs from the expected 0, so a key that was never written would
        // fail here.
        Assert.Equal(0, _store.GetInt("sound", 1));
        Assert.Equal(0, _store.GetInt("music", 1));
        Assert.Equal(1, _store.GetInt("rate_use"));

        var other = new Profile(_store);
        Assert.Equal(12345678901, other.long_coin);
        Assert.True(other.rate_use);
        Assert.Equal(0, other.vibrate);
        other.rate_use = false;
        // The fallback of 7 tells a stored 0 from a missing key.
        Assert.Equal(0, _store.GetInt("rate_use", 7));
        // The first profile wrote true itself, yet sees the other's change, so getters must read
        // the store and not a cached value.
        Assert.False(p.rate_use);
    }

    /// <summary>
    /// Only plain digits within the range of long count. Fractions, separators, leading spaces,
    /// overflow and negative amounts all read as 0.
    /// </summary>
    [Theory]
    [InlineData("9223372036854775807", long.MaxValue)]
    [InlineData("0", 0L)]
    [InlineData("42", 42L)]
    [InlineData("", 0L)]
    [InlineData("abc", 0L)]
    [InlineData("12.5", 0L)]
    [InlineData("1,000", 0L)]
    [InlineData(" 12", 0L)]
    [InlineData("99999999999999999999", 0L)]
    [InlineData("-5", 0L)]
    [InlineData("-9223372036854775808", 0L)]
    public void Coin_text_reads_as_the_number_or_zero(string stored, long expected)
    {
        _store.SetString("long_coin", stored);
        Assert.Equal(expected, NewProfile().long_coin);
    }

    [Fact]
    public void The_largest_balance_survives_a_round_trip_and_a_damaged_one_is_replaced_by_the_next_write()
    {
        var p = NewProfile();
        p.long_coin = long.MaxValue;
        Assert.Equal(long.MaxValue, p.long_coin);
        _store.SetString("long_coin", "garbage");
        Assert.Equal(0, p.long_coin);
        // The damaged text reads as 0, so the sum stored is 0 + 10.
        p.long_coin = p.long_coin + 10;
        Assert.Equal("10", _store.GetString("long_coin"));
    }

    [Fact]
    public void Writing_the_level_logs_before_storing_even_when_the_value_repeats()
    {
        Profile? p = null;
        // Differs from the -1 that a missing key gives, so a callback that never ran is noticed.
        int storedAtLog = -99;
        p = new Profile(_store, (e, k, v) =>
        {
            _events.Add((e, k, v));
            storedAtLog = _store.GetInt("level_unlock", -1);
        });
        p.level_unlock = 4;
        // The event carries the stored value plus one: storing 4 logs "5".
        Assert.Equal(("level_passed", "level", "5"), _events.Single());
        Assert.Equal(-1, storedAtLog);
        Assert.Equal(4, p.level_unlock);

        p.level_unlock = 4;
        p.level_unlock = 0;
        // The repeated 4 logs "5" again, and going down to 0 still logs "1".
        Assert.Equal(new[] { "5", "5", "1" }, _events.Select(e => e.Item3));
        Assert.Equal(0, p.level_unlock);
    }
}
