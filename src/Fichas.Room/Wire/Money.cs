using System.Globalization;

namespace Fichas.Room.Wire;

/// <summary>
/// Money is kept as whole cents inside the room. On the wire an amount is written with two decimals and
/// "." as the decimal point, whatever the machine's culture.
/// </summary>
internal static class Money
{
    /// <summary>Cents as wire text: 100050 becomes "1000.50", -5 becomes "-0.05".</summary>
    public static string ToWire(long cents)
    {
        var sign = cents < 0 ? "-" : "";
        var abs = cents < 0 ? -(decimal)cents : cents;
        var whole = decimal.Truncate(abs / 100m);
        var rest = abs - whole * 100m;
        return sign + whole.ToString("0", CultureInfo.InvariantCulture) + "." +
               rest.ToString("00", CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// Reads an amount sent by a client ("12.50", "12.5", "12", "-3.00"), "." as decimal point, and
    /// rounds it to whole cents. Thousands separators, exponents, spaces inside and any text that is not
    /// a plain number are refused.
    /// </summary>
    public static bool TryParse(string? text, out long cents)
    {
        cents = 0;
        if (string.IsNullOrWhiteSpace(text))
            return false;
        if (!decimal.TryParse(text.Trim(), NumberStyles.AllowDecimalPoint | NumberStyles.AllowLeadingSign,
                CultureInfo.InvariantCulture, out var value))
            return false;
        var rounded = decimal.Round(value * 100m, 0, MidpointRounding.AwayFromZero);
        if (rounded > long.MaxValue / 4 || rounded < long.MinValue / 4)
            return false;
        cents = (long)rounded;
        return true;
    }

    /// <summary>Cents as the lobby shows a blind: "$0.05", "$1", "$2.50".</summary>
    public static string ToLobby(long cents)
    {
        if (cents % 100 == 0)
            return "$" + (cents / 100).ToString(CultureInfo.InvariantCulture);
        return "$" + ToWire(cents);
    }
}
