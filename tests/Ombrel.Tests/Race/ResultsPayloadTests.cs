/*
 * Pins the text form of race results: how answer slots are joined, how the fields are laid out,
 * and which texts are refused on reading. The expected strings are written out in full, because
 * the box and the results collector handle the same text.
 */
using Ombrel.Race;

namespace Ombrel.Tests.Race;

public sealed class ResultsPayloadTests
{
    /// <summary>
    /// A hundred slots are joined by 99 separators, then each ";;" is removed. "B", "" and "paris"
    /// first give "B;;paris" and 97 more separators, which shrink to "Bparis;".
    /// </summary>
    [Theory]
    [InlineData(new[] { "1", "0", "2", "1" }, "1;0;2;1")]   // 96 empty slots: an even count, nothing trails
    [InlineData(new[] { "1", "0", "1" }, "1;0;1;")]         // 97: one ";" trails
    [InlineData(new[] { "B", "", "paris" }, "Bparis;")]     // an empty slot joins its neighbours
    [InlineData(new string[0], ";")]                       // 99 separators
    public void Joins_the_hundred_slots_and_drops_every_double_separator(string[] closed, string joined)
    {
        var slots = closed.Concat(Enumerable.Repeat("", ResultsPayload.Slots - closed.Length)).ToArray();

        Assert.Equal(joined, ResultsPayload.JoinSlots(slots));
        Assert.Equal(joined, ResultsPayload.JoinSlots(closed)); // missing slots count as empty
    }

    [Fact]
    public void Builds_the_example_race_byte_for_byte_and_reads_it_back()
    {
        var payload = new ResultsPayload(
            ResultsPayload.JoinSlots(["1", "0", "2"]), ResultsPayload.JoinSlots(["B", "C", "paris"]), 700, "Lynx", "12;7;30;", "C2");

        Assert.Equal("R|1;0;2;|B;C;paris;|700|Lynx|12;7;30;|C2", payload.Text);
        // The live upload differs only in its first field, the race reference in place of "R".
        Assert.Equal("course-7|1;0;2;|B;C;paris;|700|Lynx|12;7;30;|C2", payload.LiveUploadText("course-7"));
        Assert.Equal(payload, ResultsPayload.TryRead(payload.Text));
    }

    [Fact]
    public void Writes_a_negative_total_with_its_sign()
    {
        // An empty last field still keeps its "|", so the text has seven fields and can be read
        // back.
        var payload = new ResultsPayload("0;0;", "A;-;", -600, "Équipe 🦊", "3;4;", "");

        Assert.Equal("R|0;0;|A;-;|-600|Équipe 🦊|3;4;|", payload.Text);
        Assert.Equal(-600, ResultsPayload.TryRead(payload.Text)?.Points);
    }

    /// <summary>
    /// Reading asks for "R" first, exactly seven fields and a whole number of points. Anything
    /// else, null included, gives null rather than an exception.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("R")]
    [InlineData("X|1;|A;|1000|Lynx|3;|C2")]
    [InlineData("R|1;|A;|1000|Lynx|3;")]            // six fields
    [InlineData("R|1;|A;|1000|Lynx|3;|C2|extra")]    // eight
    [InlineData("R|1;|A;|mille|Lynx|3;|C2")]
    public void Refuses_what_is_not_a_results_code(string? text) => Assert.Null(ResultsPayload.TryRead(text));
}
