/*
 * Checks the two conversions between the room's values and its wire text: WireFramer, which cuts
 * incoming bytes into messages and frames outgoing ones, and Money, which turns whole cents into
 * decimal text and back. A framer keeps unfinished bytes between Append calls and adds completed
 * messages to the caller's list, so the framing tests vary how the same bytes are split into
 * reads. The money tests fix the accepted spelling, the rounding and the independence from the
 * machine's culture.
 */
using System.Text;
using Fichas.Room.Wire;

namespace Fichas.Room.Tests;

public class FramingTests
{
    /// <summary>
    /// Returns only the messages completed by these reads. The framer comes from the caller, so a
    /// second call continues from the bytes the first one left pending.
    /// </summary>
    private static List<string> Feed(WireFramer framer, params byte[][] reads)
    {
        var messages = new List<string>();
        foreach (var read in reads)
            framer.Append(read, messages);
        return messages;
    }

    /// <summary>
    /// Lets test text show the terminator byte 0x01 as a visible "|". Encoding.ASCII would replace
    /// other characters above 7F itself, so tests of such bytes must spell them out.
    /// </summary>
    private static byte[] A(string text) => Encoding.ASCII.GetBytes(text.Replace("|", "\u0001"));

    /// <summary>
    /// An empty read changes nothing, terminators with nothing between them yield no empty
    /// messages, and a tail such as "gtr" is held back until its terminator arrives.
    /// </summary>
    [Theory]
    [InlineData(new[] { "gsld|" }, new[] { "gsld" })]
    [InlineData(new[] { "gsld|gtrs|gtbi|" }, new[] { "gsld", "gtrs", "gtbi" })]
    [InlineData(new[] { "gs", "ld|gt", "rs|" }, new[] { "gsld", "gtrs" })]
    [InlineData(new[] { "gsld", "", "|" }, new[] { "gsld" })]
    [InlineData(new[] { "||gsld||" }, new[] { "gsld" })]
    [InlineData(new[] { "gsld|gtr" }, new[] { "gsld" })]
    public void Cuts_messages_at_terminators_across_split_and_joined_reads(string[] reads, string[] expected)
    {
        var framer = new WireFramer();
        var messages = Feed(framer, reads.Select(A).ToArray());
        Assert.Equal(expected, messages);
        Assert.False(framer.Overflowed);
    }

    [Fact]
    public void Keeps_an_unfinished_tail_for_the_next_read()
    {
        var framer = new WireFramer();
        Assert.Empty(Feed(framer, A("lgin1002abc")));
        Assert.Equal(11, framer.PendingBytes);
        Assert.Equal(["lgin1002abc;def"], Feed(framer, A(";def|")));
        Assert.Equal(0, framer.PendingBytes);
    }

    [Fact]
    public void Turns_bytes_above_7F_into_question_marks()
    {
        var framer = new WireFramer();
        // Replacement works per byte: 0xC3 and 0xA7 become two question marks, not one.
        var messages = Feed(framer, [(byte)'s', (byte)'c', (byte)'h', (byte)'t', 0xC3, 0xA7, (byte)'a', 0x01]);
        Assert.Equal(["scht??a"], messages);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(7)]
    [InlineData(4096)]
    public void A_line_up_to_the_limit_passes_and_one_byte_more_overflows(int readSize)
    {
        var limit = WireFramer.MaxLineBytes;
        var framer = new WireFramer();
        var line = Enumerable.Repeat((byte)'x', limit).ToArray();
        var messages = new List<string>();
        // Math.Min shortens the last slice when the read size does not divide the limit, so
        // exactly the limit's number of bytes goes in.
        for (var i = 0; i < line.Length; i += readSize)
            framer.Append(line.AsSpan(i, Math.Min(readSize, line.Length - i)), messages);
        Assert.False(framer.Overflowed);
        // The terminator does not count towards the limit: a full line is still accepted when 0x01
        // follows it.
        framer.Append([0x01], messages);
        Assert.Single(messages);
        Assert.Equal(limit, messages[0].Length);

        var over = new WireFramer();
        var tooLong = Enumerable.Repeat((byte)'y', limit + 1).ToArray();
        // No terminator is sent here, so the overflow has to be noticed from the pending bytes
        // alone.
        for (var i = 0; i < tooLong.Length; i += readSize)
            over.Append(tooLong.AsSpan(i, Math.Min(readSize, tooLong.Length - i)), messages);
        Assert.True(over.Overflowed);
    }

    [Fact]
    public void Frames_outgoing_text_as_ascii_with_terminator_and_no_accents()
    {
        // Outgoing accents are reduced to their base letter ("ã" to "a", "ç" to "c"), unlike
        // incoming high bytes, which turn into question marks.
        Assert.Equal(A("rlgnjoao;Joao Conceicao;7;10.00|"), WireFramer.Frame("rlgnjoao;João Conceição;7;10.00"));
        // A terminator inside a text can never cut a message in two.
        Assert.Equal(A("rsct1a?b|"), WireFramer.Frame("rsct1a\u0001b"));
        // A text of several lines keeps its line feeds (other control characters do not travel).
        Assert.Equal(A("rlhdMao 1\nFlop: Ah Kd 2c?|"), WireFramer.Frame("rlhdMao 1\nFlop: Ah Kd 2c\r"));
    }
}

public class MoneyTests
{
    /// <summary>
    /// The -5 case guards the sign: the whole part is zero, and integer division of -5 by 100 alone
    /// would lose the minus. Large amounts carry no grouping separator.
    /// </summary>
    [Theory]
    [InlineData(0, "0.00")]
    [InlineData(5, "0.05")]
    [InlineData(100, "1.00")]
    [InlineData(100050, "1000.50")]
    [InlineData(-5, "-0.05")]
    [InlineData(123456789, "1234567.89")]
    public void Writes_cents_with_two_decimals_and_a_point(long cents, string text)
    {
        Assert.Equal(text, Money.ToWire(cents));
    }

    /// <summary>
    /// Half a cent rounds away from zero, so "0.005" gives 1, where rounding to even would give 0.
    /// Negative amounts parse too, so a caller that needs a positive one must check it.
    /// </summary>
    [Theory]
    [InlineData("12.50", 1250)]
    [InlineData("12.5", 1250)]
    [InlineData("12", 1200)]
    [InlineData("0.01", 1)]
    [InlineData("0.005", 1)]
    [InlineData("0.004", 0)]
    [InlineData("-3.00", -300)]
    [InlineData(" 7.10 ", 710)]
    public void Reads_amounts_with_a_point_and_rounds_to_cents(string text, long cents)
    {
        Assert.True(Money.TryParse(text, out var value));
        Assert.Equal(cents, value);
    }

    /// <summary>
    /// A comma is refused both as decimal mark and as grouping, and so is a number too large for a
    /// long count of cents; failure is a false result, not an exception.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("abc")]
    [InlineData("12,50")]
    [InlineData("1,000.00")]
    [InlineData("1e3")]
    [InlineData("NaN")]
    [InlineData("99999999999999999999999")]
    public void Refuses_text_that_is_not_a_plain_amount(string text)
    {
        Assert.False(Money.TryParse(text, out _));
    }

    [Fact]
    public void Reading_does_not_depend_on_the_machine_culture()
    {
        var saved = System.Globalization.CultureInfo.CurrentCulture;
        try
        {
            // In pt-BR the comma is the decimal mark and the point groups digits, so culture-bound
            // code could write "1000,50" or read "12.50" as 1250 units.
            System.Globalization.CultureInfo.CurrentCulture = new System.Globalization.CultureInfo("pt-BR");
            Assert.Equal("1000.50", Money.ToWire(100050));
            Assert.True(Money.TryParse("12.50", out var cents));
            Assert.Equal(1250, cents);
        }
        finally
        {
            // Restored even when an assertion throws, so the changed culture does not leak into
            // code that runs later on this thread.
            System.Globalization.CultureInfo.CurrentCulture = saved;
        }
    }
}
