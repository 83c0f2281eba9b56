/*
 * Checks that NumberText writes a number as an invariant ToString would, with or without a leading
 * plus, and returns the stored string when asked again. Large values share a table of limited
 * size, so one test crowds it to show that no value receives the text of another.
 */
using System.Globalization;
using Tidehall.Track;

namespace Tidehall.Tests;

public class NumberTextTests
{
    /// <summary>
    /// Plus puts its sign before whatever the number reads as, so -42 becomes "+-42".
    /// </summary>
    [Theory]
    [InlineData(0L)]
    [InlineData(7L)]
    [InlineData(9999L)]
    [InlineData(10000L)]
    [InlineData(123_456_789_012L)]
    [InlineData(long.MaxValue)]
    [InlineData(-42L)]
    public void Texts_read_as_the_value_does(long value)
    {
        var plain = value.ToString(CultureInfo.InvariantCulture);
        Assert.Equal(plain, NumberText.Of(value));
        Assert.Equal("+" + plain, NumberText.Plus(value));
        // Asked again: the same text, not a new one.
        Assert.Same(NumberText.Of(value), NumberText.Of(value));
        Assert.Same(NumberText.Plus(value), NumberText.Plus(value));
    }

    [Fact]
    public void Many_large_values_sharing_the_table_never_get_each_others_text()
    {
        // Far more large values than the table has places, asked in turns: every answer is its own value's.
        var values = Enumerable.Range(0, 2000).Select(i => 10_000L + i * 7919L).ToArray();
        // Later rounds ask for values whose places others have taken since, so a stale text would
        // show up here.
        for (int round = 0; round < 3; round++)
            foreach (var v in values)
            {
                Assert.Equal(v.ToString(CultureInfo.InvariantCulture), NumberText.Of(v));
                Assert.Equal("+" + v.ToString(CultureInfo.InvariantCulture), NumberText.Plus(v));
            }
    }

    [Fact]
    public void Prefilled_texts_are_the_ones_later_asked_for()
    {
        NumberText.Prefill();
        var before = NumberText.Of(4321);
        // A second Prefill must keep the strings already made; replacing them with equal ones
        // would fail the reference check below.
        NumberText.Prefill();
        Assert.Same(before, NumberText.Of(4321));
        Assert.Equal("+4321", NumberText.Plus(4321));
    }
}
