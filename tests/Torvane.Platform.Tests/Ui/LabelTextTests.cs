/*
 * Checks that Label takes formatted text, spans and strings in turn, and that Text and TextSpan
 * show whichever was set last.
 */
using System.Globalization;
using Torvane.Platform.Ui;

namespace Torvane.Platform.Tests.Ui;

public class LabelTextTests
{
    [Fact]
    public void A_number_written_every_frame_reads_back_and_allocates_nothing()
    {
        var label = new Label { Text = "start" };
        label.SetText(CultureInfo.InvariantCulture, $"{3:00}:{7.5f:0.0} m");
        Assert.Equal("03:7.5 m", label.Text);
        // The string made from the buffer is kept until the text changes, so a second read returns
        // the same object.
        Assert.Same(label.Text, label.Text);
        for (int i = 0; i < 200; i++) label.SetText(CultureInfo.InvariantCulture, $"{i:00}:{i * 0.5f:0.0} m"); // buffers grown
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 1000; i++)
        {
            label.SetText(CultureInfo.InvariantCulture, $"{i % 100:00}:{i * 0.25f:0.0} m");
            label.SetText("12:34:56".AsSpan());
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // Text is read only after the count is taken, because turning the buffer into a string
        // allocates.
        Assert.Equal("12:34:56", label.Text);
        Assert.True(label.TextSpan.SequenceEqual("12:34:56"));
    }

    [Fact]
    public void A_long_text_grows_the_buffer_and_a_string_set_later_wins()
    {
        var label = new Label();
        string word = new('x', 300);
        // 300 + 1 + 11 + 1 + 300 = 613 characters in one write.
        label.SetText(CultureInfo.InvariantCulture, $"{word}-{12345678901L}-{word}");
        Assert.Equal($"{word}-12345678901-{word}", label.Text);
        label.Text = "plain";
        Assert.True(label.TextSpan.SequenceEqual("plain"));
        label.SetText("plain".AsSpan());
        Assert.Equal("plain", label.Text);
        // Null is stored as empty text, so readers get "" back.
        label.Text = null!;
        Assert.Equal("", label.Text);
    }
}
