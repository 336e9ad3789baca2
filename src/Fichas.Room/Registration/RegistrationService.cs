/*
 * Decides whether a sign-up form is acceptable and, if so, hashes the password and stores the
 * account. Register runs Check first and returns its sentence unchanged, so hashing and storage
 * see only forms that passed. Check is static and works from the form alone, which is why a login
 * already in use is discovered later, from the result of CreateAccount.
 */
using Fichas.Room.Accounts;
using Fichas.Room.Storage;
using Fichas.Room.Wire;

namespace Fichas.Room.Registration;

/// <summary>The six fields of the registration form, exactly as posted (null when missing).</summary>
internal sealed record RegistrationForm(
    string? Nome, string? Apelido, string? Celular, string? Email, string? Password, string? ConfirmPassword);

/// <summary>
/// Checks a registration and creates the account. The answer is the text the client shows: exactly
/// "Sucesso" for a new account, otherwise one Portuguese sentence that says what to fix.
/// </summary>
internal sealed class RegistrationService
{
    public const string Success = "Sucesso";

    private readonly RoomContext _room;

    public RegistrationService(RoomContext room)
    {
        _room = room;
    }

    public string Register(RegistrationForm form)
    {
        var problem = Check(form);
        if (problem is not null)
            return problem;
        // Check has already refused null fields, which is what makes the "!" operators below
        // valid. The login is passed on untrimmed, while name, mobile and e-mail are trimmed just
        // as Check measured them.
        var login = form.Apelido!;
        // The iteration count makes this step deliberately slow, so it comes after the cheap
        // checks.
        var hash = PasswordHasher.Hash(form.Password!, _room.Options.PasswordIterations);
        var account = _room.Storage.CreateAccount(
            new NewAccount(login, form.Nome!.Trim(), form.Celular!.Trim(), form.Email!.Trim()),
            hash, _room.Options.StartingDepositCents);
        // A null account is the sign that the login was taken and nothing was created.
        if (account is null)
            return "Este apelido já está em uso. Escolha outro.";
        _room.Log.Line("Cadastro: nova conta " + account.Id + " (" + account.Login + ")");
        return Success;
    }

    /// <summary>The first thing wrong with the form, or null when it can be registered.</summary>
    public static string? Check(RegistrationForm form)
    {
        // The empty-field tests must stay ahead of the format tests, which dereference the same
        // fields.
        if (IsBlank(form.Nome))
            return "Preencha o campo Nome.";
        if (IsBlank(form.Apelido))
            return "Preencha o campo Apelido.";
        if (IsBlank(form.Celular))
            return "Preencha o campo Celular.";
        if (IsBlank(form.Email))
            return "Preencha o campo E-mail.";
        // Passwords are tested for empty only, so one made of spaces goes on to the later rules.
        if (string.IsNullOrEmpty(form.Password))
            return "Preencha o campo Senha.";
        if (string.IsNullOrEmpty(form.ConfirmPassword))
            return "Preencha o campo Confirmar senha.";

        // Trimming comes first, so 60 letters followed by a space still fit the limit.
        var nome = form.Nome!.Trim();
        if (nome.Length > AccountRules.MaxName)
            return "O nome deve ter no máximo " + AccountRules.MaxName + " caracteres.";
        // Control characters, such as a tab between two words, get this same answer.
        if (nome.Contains(';') || nome.Any(char.IsControl))
            return "O nome não pode conter o caractere \";\".";
        if (!AccountRules.IsValidLogin(form.Apelido!))
            return "O apelido deve ter de " + AccountRules.MinLogin + " a " + AccountRules.MaxLogin +
                   " caracteres, usando só letras sem acento, números, \"_\" e \".\".";
        if (form.Celular!.Trim().Length > AccountRules.MaxMobile)
            return "O celular deve ter no máximo " + AccountRules.MaxMobile + " caracteres.";
        if (!AccountRules.IsValidEmail(form.Email!.Trim()))
            return "O e-mail informado não é válido.";
        if (form.Password!.Length < AccountRules.MinPassword)
            return "A senha deve ter pelo menos " + AccountRules.MinPassword + " caracteres.";
        if (form.Password.Length > AccountRules.MaxPassword)
            return "A senha deve ter no máximo " + AccountRules.MaxPassword + " caracteres.";
        if (!AsciiText.IsPrintableAscii(form.Password))
            return "A senha deve usar só letras sem acento, números e símbolos do teclado.";
        // The comparison is exact, including case and surrounding spaces.
        if (form.Password != form.ConfirmPassword)
            return "As senhas não conferem.";
        return null;
    }

    private static bool IsBlank(string? text) => string.IsNullOrWhiteSpace(text);
}
