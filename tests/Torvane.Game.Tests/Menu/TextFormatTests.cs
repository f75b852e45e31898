/*
 * Parse turns a label's text into a format or returns null, and TryWrite fills a given buffer and
 * reports the length, or returns false. Where possible the expectation comes from string.Format
 * under the invariant culture, so a new case needs only its input.
 */
using System.Globalization;
using Torvane.Game.Menu;

namespace Torvane.Game.Tests.Menu;

/// <summary>The labels' own format filling writes what string.Format writes, and refuses what it refuses.</summary>
public class TextFormatTests
{
    [Theory]
    [InlineData("Checkpoints {0}/{1}", 3, 12)]
    [InlineData("{0:00}:{1:00}", 4, 7)]
    [InlineData("+ {0}", -25, 0)]
    [InlineData("{1} before {0}", 1, 2)]
    [InlineData("{{literal}} {0}", 5, 0)]
    [InlineData("[{0,5}] [{1,-4}]", 42, 7)]
    [InlineData("[{0,4:00}]", 3, 0)]
    [InlineData("no placeholders", 0, 0)]
    [InlineData("", 0, 0)]
    [InlineData("{0}{0}{0}", 9, 0)]
    public void Fills_as_string_Format_does(string text, int a, int b)
    {
        var format = TextFormat.Parse(text);
        Assert.NotNull(format);
        var buffer = new char[64];
        Assert.True(format!.TryWrite(buffer, [a, b], out int written));
        // Only the first "written" characters count; the rest of the buffer is unused.
        Assert.Equal(string.Format(CultureInfo.InvariantCulture, text, a, b), new string(buffer, 0, written));
    }

    [Theory]
    [InlineData("{0")]
    [InlineData("0}")]
    [InlineData("{x}")]
    [InlineData("{0,x}")]
    [InlineData("{{0}")]
    [InlineData("{0{1}}")]
    public void A_malformed_text_is_refused_as_string_Format_refuses_it(string text)
    {
        Assert.Throws<FormatException>(() => string.Format(CultureInfo.InvariantCulture, text, 1, 2));
        Assert.Null(TextFormat.Parse(text));
    }

    [Fact]
    public void Too_few_values_or_too_little_room_is_a_refusal_not_a_fault()
    {
        var format = TextFormat.Parse("{0} of {1}")!;
        Assert.Equal(2, format.MinimumArgumentCount);
        // One value for two placeholders is refused, and so is "100 of 200", ten characters for a
        // buffer of three. Padding counts too: "[{0,10}]" needs 12 characters and gets 6.
        Assert.False(format.TryWrite(new char[64], [1], out _));
        Assert.False(format.TryWrite(new char[3], [100, 200], out _));
        Assert.False(TextFormat.Parse("[{0,10}]")!.TryWrite(new char[6], [1], out _));
    }

    [Fact]
    public void A_string_value_is_written_as_it_stands()
    {
        var buffer = new char[32];
        Assert.True(TextFormat.Parse("Hi {0}!")!.TryWrite(buffer, ["Ana"], out int n));
        Assert.Equal("Hi Ana!", new string(buffer, 0, n));
    }
}
