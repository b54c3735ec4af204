/*
 * Pins down the JSON text that JsonUtility writes for small records and what it accepts when
 * reading. The private classes stand for the shapes covered: nested objects in a list, a list of
 * numbers, and a class mixing fields with a property. Expected strings are compared whole, so a
 * change in field order, spacing or enum format fails here.
 */
using Mergefield.Engine.Serialization;

namespace Mergefield.Engine.Tests.Serialization;

public class JsonUtilityTests
{
    private enum Kind { A = 0, B = 1 }

    private sealed class Entry
    {
        public Kind type;
        public int evolution;
        public int index_pos;
    }

    private sealed class Team
    {
        public List<Entry> positions = new();
    }

    private sealed class Traps
    {
        public List<int> levels = new();
    }

    private sealed class WithProperty
    {
        public int a;
        /// <summary>
        /// Would be written as 6 for a = 3 if properties were included; the expected text has only
        /// the two fields.
        /// </summary>
        public int Helper => a * 2;
        public string b = "x";
    }

    [Fact]
    public void Writes_compact_fields_in_declaration_order_with_enums_as_numbers()
    {
        var team = new Team();
        team.positions.Add(new Entry { type = Kind.A, evolution = 0, index_pos = 2 });
        Assert.Equal("{\"positions\":[{\"type\":0,\"evolution\":0,\"index_pos\":2}]}", JsonUtility.ToJson(team));
        Assert.Equal("{\"positions\":[]}", JsonUtility.ToJson(new Team()));
        Assert.Equal("{\"levels\":[2,1]}", JsonUtility.ToJson(new Traps { levels = { 2, 1 } }));
    }

    [Fact]
    public void Properties_are_not_part_of_a_record()
    {
        Assert.Equal("{\"a\":3,\"b\":\"x\"}", JsonUtility.ToJson(new WithProperty { a = 3 }));
    }

    [Fact]
    public void Reads_back_what_it_writes_and_accepts_whitespace()
    {
        // Spaces and a line break between tokens must not matter, and the number 1 has to come
        // back as Kind.B.
        var back = JsonUtility.FromJson<Team>("{ \"positions\" : [ {\"type\":1, \"evolution\":14, \"index_pos\":7} ]\n}");
        var e = Assert.Single(back.positions);
        Assert.Equal(Kind.B, e.type);
        Assert.Equal(14, e.evolution);
        Assert.Equal(7, e.index_pos);

        var empty = JsonUtility.FromJson<Team>("{\"positions\":[]}");
        Assert.NotNull(empty.positions);
        Assert.Empty(empty.positions);
        Assert.Equal(new[] { 2, 1 }, JsonUtility.FromJson<Traps>("{\"levels\":[2,1]}").levels);
    }

    /// <summary>
    /// Covers text that is not JSON, text cut short or followed by more, and valid JSON of the
    /// wrong shape, such as a fraction for an int or null for the whole record.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("not json")]
    [InlineData("{\"levels\":[2,1]")]
    [InlineData("{\"levels\":[2,1]} trailing")]
    [InlineData("{\"levels\":\"2,1\"}")]
    [InlineData("{\"levels\":[2.5]}")]
    [InlineData("[1,2]")]
    [InlineData("null")]
    public void Malformed_text_is_a_format_error(string text)
    {
        var e = Assert.Throws<FormatException>(() => JsonUtility.FromJson<Traps>(text));
        // The message has to name the target type, so a log shows which record could not be read.
        Assert.Contains("Traps", e.Message);
    }
}
