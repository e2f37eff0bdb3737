/*
 * Checks the text that TextBuffer builds: digits of whole numbers, rounding of fractions, cutting
 * at the capacity, and reuse without allocation. Append and Clear return the buffer, so each test
 * chains its calls and reads the result at the end.
 */
using Platform.Desktop.Rendering;

namespace Platform.Desktop.Tests;

public class TextBufferTests
{
    [Theory]
    [InlineData(0L, "0")]
    [InlineData(120136L, "120136")]
    [InlineData(-45L, "-45")]
    [InlineData(long.MinValue, "-9223372036854775807")]
    public void Whole_numbers_are_written_as_digits(long value, string text) =>
        Assert.Equal(text, new TextBuffer(64).Append(value).ToString());

    [Theory]
    [InlineData(59.94, 1, "59.9")]
    [InlineData(16.666, 2, "16.67")]
    [InlineData(0.5, 0, "1")]
    [InlineData(-2.05, 2, "-2.05")]
    [InlineData(double.NaN, 1, "-")]
    public void Fractions_are_rounded_to_the_asked_places(double value, int decimals, string text) =>
        Assert.Equal(text, new TextBuffer(64).Append(value, decimals).ToString());

    [Fact]
    public void Text_past_the_end_is_cut_and_the_buffer_stays_terminated()
    {
        // Capacity 8 leaves room for 7 characters and the closing zero byte: "draw calls " keeps
        // "draw ca", and the 42 appended afterwards finds no room.
        var b = new TextBuffer(8).Append("draw calls ").Append(42);
        Assert.Equal("draw ca", b.ToString());
        Assert.Equal(0, b.Bytes[b.Length]);
    }

    [Fact]
    public void Rewriting_the_text_allocates_nothing()
    {
        var b = new TextBuffer(256);
        void Write(int i) => b.Clear().Append("FPS ").Append(60.0 + i * 0.1, 1).Append(" frame ").Append(16.6, 2).Append(" tris ").Append(i * 1000L).Append('\n');
        // This unmeasured call keeps one-time, first-run costs out of the count.
        Write(0);
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 1000; i++) Write(i);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
