namespace Fichas.Client.Account;

/// <summary>
/// The signed-in player's profile. One object for the whole run, shared by reference by every controller
/// (their field <c>mainPlayer</c>); nothing clears it when the player goes back to the login scene.
/// Only the login, the password and the sound preference are saved on the device; the rest comes from the server
/// at each login.
/// </summary>
public sealed class MyPlayerInfo
{
    private string login = "";
    private long id;
    private string senha = "";
    private string nome = "";
    private double dinheiro;
    private double dinheiroDisponivelParaJogar;
    private string? foto;
    private List<int> cards = [];
    private bool soundOn = true;

    public string Login { get => login; set => login = value ?? ""; }
    public long Id { get => id; set => id = value; }
    /// <summary>The password as typed in the login form. Never logged, never written in the clear.</summary>
    public string Senha { get => senha; set => senha = value ?? ""; }
    public string Nome { get => nome; set => nome = value ?? ""; }
    /// <summary>The account balance at login.</summary>
    public double Dinheiro { get => dinheiro; set => dinheiro = value; }
    /// <summary>Money available for buy-ins, withdrawals and bets; kept up to date by the server's balance messages.</summary>
    public double DinheiroDisponivelParaJogar { get => dinheiroDisponivelParaJogar; set => dinheiroDisponivelParaJogar = value; }
    /// <summary>Picture id of the player's photo; nothing sets it yet.</summary>
    public string? Foto { get => foto; set => foto = value; }
    public List<int> Cards { get => cards; set => cards = value ?? []; }
    public bool SoundOn { get => soundOn; set => soundOn = value; }
}
