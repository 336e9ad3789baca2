using System.Globalization;

namespace Fichas.Client.Connection;

/// <summary>
/// Reads the fields of a payload from the front: each field up to the next ";", the last one up to the
/// terminator. What lies behind the terminator is <see cref="Rest"/>, which a handler hands back to the
/// dispatcher. Parsing throws <see cref="FormatException"/> on a field that is not a number; the dispatcher
/// catches it, and what the handler had already applied stays applied.
/// </summary>
public sealed class PayloadReader(string payload)
{
    private int position;

    public string Payload { get; } = payload ?? "";
    public int Position => position;
    public bool AtEnd => position >= Payload.Length;

    /// <summary>The text up to the next ";" (or the terminator, or the end, whichever comes first).</summary>
    public string Field()
    {
        int end = Payload.IndexOfAny([';', ServerMessage.Terminator], position);
        if (end < 0) end = Payload.Length;
        var field = Payload[position..end];
        position = end < Payload.Length && Payload[end] == ';' ? end + 1 : end;
        return field;
    }

    /// <summary>The text up to the terminator, which is consumed. Fields separated by ";" stay in it.</summary>
    public string Last()
    {
        int end = Payload.IndexOf(ServerMessage.Terminator, position);
        if (end < 0)
        {
            var all = Payload[position..];
            position = Payload.Length;
            return all;
        }
        var field = Payload[position..end];
        position = end + 1;
        return field;
    }

    /// <summary>One character (a seat is one digit, often followed directly by the next field).</summary>
    public char Char()
    {
        if (position >= Payload.Length) throw new FormatException("payload ended early");
        return Payload[position++];
    }

    /// <summary>A one-digit seat number.</summary>
    public int Digit()
    {
        char c = Char();
        if (!char.IsAsciiDigit(c)) throw new FormatException($"'{c}' is not a digit");
        return c - '0';
    }

    public int Int(string field) => int.Parse(field.Trim(), NumberStyles.Integer, CultureInfo.InvariantCulture);
    public long Long(string field) => long.Parse(field.Trim(), NumberStyles.Integer, CultureInfo.InvariantCulture);
    public double Amount(string field) => double.Parse(field.Trim(), NumberStyles.Float, CultureInfo.InvariantCulture);

    public int IntField() => Int(Field());
    public long LongField() => Long(Field());
    public double AmountField() => Amount(Field());
    public int IntLast() => Int(Last());
    public long LongLast() => Long(Last());
    public double AmountLast() => Amount(Last());

    /// <summary>Whatever follows the part read so far.</summary>
    public string Rest => position < Payload.Length ? Payload[position..] : "";
}
