using System.Text.RegularExpressions;

namespace Fichas.Room.Registration;

/// <summary>What makes a login, a password and the other registration fields acceptable.</summary>
internal static partial class AccountRules
{
    public const int MinLogin = 6;
    public const int MaxLogin = 20;
    public const int MinPassword = 6;
    public const int MaxPassword = 64;
    public const int MaxName = 60;
    public const int MaxMobile = 30;
    public const int MaxEmail = 100;

    /// <summary>6 to 20 characters: ASCII letters, digits, "_" and ".".</summary>
    public static bool IsValidLogin(string login) => LoginPattern().IsMatch(login);

    public static bool IsValidEmail(string email) => email.Length <= MaxEmail && EmailPattern().IsMatch(email);

    [GeneratedRegex(@"^[A-Za-z0-9_.]{6,20}$", RegexOptions.CultureInvariant)]
    private static partial Regex LoginPattern();

    [GeneratedRegex(@"^[^@\s;]+@[^@\s;.]+(\.[^@\s;.]+)+$", RegexOptions.CultureInvariant)]
    private static partial Regex EmailPattern();
}
