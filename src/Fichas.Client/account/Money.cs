using System.Globalization;

namespace Fichas.Client.Account;

/// <summary>
/// Money as the player reads it and as the wire carries it. On screen: two decimals in the machine's number
/// format (so "1.234,50" on a Brazilian machine). On the wire: two decimals with "." whatever the machine's culture.
/// </summary>
public static class Money
{
    /// <summary>Two decimals in the current culture ("F2").</summary>
    public static string Format(double amount) => amount.ToString("F2", CultureInfo.CurrentCulture);

    /// <summary>"$" directly followed by the amount (the lobby header).</summary>
    public static string WithSign(double amount) => "$" + Format(amount);

    /// <summary>"$ " and the amount (seats, pots, most other places).</summary>
    public static string WithSignAndSpace(double amount) => "$ " + Format(amount);

    /// <summary>Two decimals with "." for a message to the server.</summary>
    public static string ToWire(double amount) => amount.ToString("F2", CultureInfo.InvariantCulture);

    /// <summary>Reads an amount the server sent ("." as the decimal point).</summary>
    public static double ParseWire(string text) => double.Parse(text.Trim(), NumberStyles.Float, CultureInfo.InvariantCulture);

    public static bool TryParseWire(string text, out double amount) =>
        double.TryParse(text.Trim(), NumberStyles.Float, CultureInfo.InvariantCulture, out amount);

    /// <summary>Reads an amount the player typed: every "," becomes "." first.</summary>
    public static bool TryParseTyped(string text, out double amount) =>
        TryParseWire((text ?? "").Replace(',', '.'), out amount);
}
