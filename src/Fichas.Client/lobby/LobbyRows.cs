using System.Globalization;

namespace Fichas.Client.Lobby;

/// <summary>A table type of the lobby catalogue ("rtbt"), shown in the type dropdown by its name.</summary>
public sealed class TipoMesa
{
    private int idTipo;
    private string nome = "";

    public TipoMesa(int i, string n)
    {
        idTipo = i;
        nome = n ?? "";
    }

    public int IdTipo { get => idTipo; set => idTipo = value; }
    public string Nome { get => nome; set => nome = value ?? ""; }
}

/// <summary>A blind level of the lobby catalogue ("rtbb"), shown in the blinds dropdown by its description.</summary>
public sealed class Blinds
{
    private int idBlind;
    private float smallBlind;
    private float bigBlind;
    private string descricao = "";
    private string? texto;

    /// <summary>The form the lobby uses: both blinds stay 0 and <see cref="Texto"/> stays unset.</summary>
    public Blinds(int i, string d)
    {
        idBlind = i;
        descricao = d ?? "";
    }

    /// <summary>With the two blinds; <see cref="Texto"/> becomes "$" + sb + " " + d + " " + "$" + bb.</summary>
    public Blinds(int i, float sb, float bb, string d) : this(i, d)
    {
        smallBlind = sb;
        bigBlind = bb;
        texto = "$" + sb.ToString(CultureInfo.CurrentCulture) + " " + descricao + " " + "$" + bb.ToString(CultureInfo.CurrentCulture);
    }

    public int IdBlind { get => idBlind; set => idBlind = value; }
    public float SmallBlind { get => smallBlind; set => smallBlind = value; }
    public float BigBlind { get => bigBlind; set => bigBlind = value; }
    public string Descricao { get => descricao; set => descricao = value ?? ""; }
    public string? Texto { get => texto; set => texto = value; }
}

/// <summary>A players-per-table option of the lobby catalogue ("rtbp"), shown by its description.</summary>
public sealed class JogadoresMesa
{
    private int idJogadoresMesa;
    private int quantidade;
    private string descricao = "";

    /// <summary>The form the lobby uses: <see cref="Quantidade"/> stays 0.</summary>
    public JogadoresMesa(int i, string d)
    {
        idJogadoresMesa = i;
        descricao = d ?? "";
    }

    public JogadoresMesa(int i, int q)
    {
        idJogadoresMesa = i;
        quantidade = q;
    }

    public int IdJogadoresMesa { get => idJogadoresMesa; set => idJogadoresMesa = value; }
    public int Quantidade { get => quantidade; set => quantidade = value; }
    public string Descricao { get => descricao; set => descricao = value ?? ""; }
}

/// <summary>An open table of the lobby ("rgtb"): entered directly from its button.</summary>
public sealed class MesaDisponivel
{
    private int idTable;
    private int cardByPlayer;
    private string nome = "";

    public MesaDisponivel(int id, string n)
    {
        idTable = id;
        nome = n ?? "";
    }

    public int IdTable { get => idTable; set => idTable = value; }
    public int CardByPlayer { get => cardByPlayer; set => cardByPlayer = value; }
    public string Nome { get => nome; set => nome = value ?? ""; }
}

/// <summary>
/// The open tables, shared by the controller that fills it from "rgtb" and the builder of the open-table
/// buttons: both must hold the same instance.
/// </summary>
public sealed class Mesas
{
    private readonly List<MesaDisponivel> mesasD = [];

    public List<MesaDisponivel> MesasD => mesasD;

    /// <summary>The name of the first open table with this id; null when none has it.</summary>
    public string? getNome(int id) => mesasD.FirstOrDefault(m => m.IdTable == id)?.Nome;
}

/// <summary>A shared list of held tables that the game-mode selector keeps a reference to.</summary>
public sealed class Tables
{
    private readonly List<Play.Table> myTables = [];

    public List<Play.Table> MyTables => myTables;
}
