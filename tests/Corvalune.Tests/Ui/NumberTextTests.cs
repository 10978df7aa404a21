/*
 * Checks that NumberText gives the right digits for a value whether or not its string is kept. Two
 * calls that return the same object show a kept string, two different objects show one built per
 * call. Kept strings are expected from 0 up to 8 * 1024 * 1024 - 1, but not for larger or negative
 * values.
 */
using System.Globalization;
using Corvalune.Ui;

namespace Corvalune.Tests.Ui;

public class NumberTextTests
{
    [Theory]
    [InlineData(0, true)]
    [InlineData(1023, true)]
    [InlineData(1024, true)]
    [InlineData(9999, true)]
    [InlineData(10000, true)]
    [InlineData(123456, true)]
    [InlineData((8 * 1024 * 1024) - 1, true)]
    [InlineData(8 * 1024 * 1024, false)]
    [InlineData(int.MaxValue, false)]
    [InlineData(-5, false)]
    public void Every_value_reads_as_its_number_before_and_after_its_block_is_made(int value, bool kept)
    {
        string digits = value.ToString(CultureInfo.InvariantCulture);
        var (plain, combo, plus) = (NumberText.Plain.Of(value), NumberText.Combo.Of(value), NumberText.Plus.Of(value));
        Assert.Equal((digits, "Combo " + digits, "+" + digits), (plain, combo, plus));

        // Made ahead off the thread, a block then hands out one string per value.
        var until = DateTime.UtcNow.AddSeconds(5);
        // Waits five seconds at most; a value that is not to be kept skips the wait.
        while (kept && !ReferenceEquals(NumberText.Plain.Of(value), NumberText.Plain.Of(value)) && DateTime.UtcNow < until)
        {
            Thread.Sleep(5);
        }
        Assert.Equal(kept, ReferenceEquals(NumberText.Plain.Of(value), NumberText.Plain.Of(value)));
        Assert.Equal(digits, NumberText.Plain.Of(value));
        Assert.Equal("Combo " + digits, NumberText.Combo.Of(value));
    }

    [Fact]
    public void Counting_up_past_a_block_finds_the_next_one_made()
    {
        for (int v = 20_000; v < 20_000 + 1024; v++)
        {
            Assert.Equal(v.ToString(CultureInfo.InvariantCulture), NumberText.Plain.Of(v));
        }
        // The loop ended at 21,023, so 21,100 was not asked for before this wait.
        var until = DateTime.UtcNow.AddSeconds(5);
        while (!ReferenceEquals(NumberText.Plain.Of(21_100), NumberText.Plain.Of(21_100)) && DateTime.UtcNow < until)
        {
            Thread.Sleep(5);
        }
        Assert.Same(NumberText.Plain.Of(21_100), NumberText.Plain.Of(21_100));
    }
}
