namespace Fichas.Client.Play;

/// <summary>
/// The client's record of one held table: size, title and blinds, who sits where with how much, the cards, the
/// bets of the round, the pot, whose turn it is, and the player's own limits and seat options.
/// </summary>
public sealed class Table
{
    private int idTable;
    private int cardByPlayer;
    private int myPos = -1;
    private double bbld;
    private string nome = "";
    private readonly Player?[] players = new Player?[9];
    private readonly int[] boardCards = [-1, -1, -1, -1, -1];
    private double pot;
    private double potCalcButton;
    private int currentDealer = -1;
    private int handId = -1;
    private int lastHandId = -1;
    private string myAction = "";
    private int playerTurn = -1;
    private bool threeSeconds;
    private int maxPlayers;
    private double minDinheiro;
    private double maxDinheiro;
    private bool canChangeSittOut = true;
    private double betValue;
    private double minBet;
    private bool autoRebuy;
    private bool sitOutNexHand;
    private bool sitOutNexBigBlind;
    private bool waitForBlind;
    private List<string> chatMessages = [];

    public Table(int quantJogadores) => maxPlayers = quantJogadores;

    public int IdTable { get => idTable; set => idTable = value; }
    public int CardByPlayer { get => cardByPlayer; set => cardByPlayer = value; }
    public int MyPos { get => myPos; set => myPos = value; }
    public double Bbld { get => bbld; set => bbld = value; }
    public string Nome { get => nome; set => nome = value ?? ""; }
    /// <summary>Index = server seat 0..8; an empty seat holds null.</summary>
    public Player?[] Players => players;
    public int[] BoardCards => boardCards;
    public double Pot { get => pot; set => pot = value; }
    public double PotCalcButton { get => potCalcButton; set => potCalcButton = value; }
    public int CurrentDealer { get => currentDealer; set => currentDealer = value; }
    public int HandId { get => handId; set => handId = value; }
    public int LastHandId { get => lastHandId; set => lastHandId = value; }
    public string MyAction { get => myAction; set => myAction = value ?? ""; }
    public int PlayerTurn { get => playerTurn; set => playerTurn = value; }
    public bool ThreeSeconds { get => threeSeconds; set => threeSeconds = value; }
    public int MaxPlayers { get => maxPlayers; set => maxPlayers = value; }
    public double MinDinheiro { get => minDinheiro; set => minDinheiro = value; }
    public double MaxDinheiro { get => maxDinheiro; set => maxDinheiro = value; }
    public bool CanChangeSittOut { get => canChangeSittOut; set => canChangeSittOut = value; }
    public double BetValue { get => betValue; set => betValue = value; }
    public double MinBet { get => minBet; set => minBet = value; }
    public bool AutoRebuy { get => autoRebuy; set => autoRebuy = value; }
    public bool SitOutNexHand { get => sitOutNexHand; set => sitOutNexHand = value; }
    public bool SitOutNexBigBlind { get => sitOutNexBigBlind; set => sitOutNexBigBlind = value; }
    public bool WaitForBlind { get => waitForBlind; set => waitForBlind = value; }
    public List<string> ChatMessages { get => chatMessages; set => chatMessages = value ?? []; }

    /// <summary>Seat loops stay inside the nine entries whatever the server said the size is.</summary>
    public int SeatLimit => Math.Clamp(maxPlayers, 0, 9);

    public bool MyTurn => playerTurn != -1 && playerTurn == myPos;

    // slot of the seat d places after the player's own, by table size
    private static readonly int[] NineSeatSlots = [5, 6, 7, 8, 0, 1, 2, 3, 4];
    private static readonly int[] SixSeatSlots = [5, 7, 8, 1, 2, 3];
    private static readonly int[] SixSeatSpareSlots = [0, 4, 6];        // seats 6, 7, 8
    private static readonly int[] TwoSeatSpareSlots = [0, 2, 3, 4, 6, 7, 8]; // seats 2..8

    /// <summary>
    /// The on-screen slot (0..8) that shows server seat <paramref name="pos"/>: the player's own seat is always slot
    /// 5 and the others follow it clockwise in server order; -1 when the seat has no slot.
    /// </summary>
    public int GetOffSet(int pos)
    {
        if (pos < 0 || pos > 8) return -1;
        if (myPos == -1) return pos;
        if (maxPlayers is not (2 or 6 or 9)) return -1;
        if (pos == myPos) return 5;
        switch (maxPlayers)
        {
            case 9:
                return NineSeatSlots[((pos - myPos) % 9 + 9) % 9];
            case 6:
                if (pos >= 6) return SixSeatSpareSlots[pos - 6];
                if (myPos >= 6) return -1;
                return SixSeatSlots[((pos - myPos) % 6 + 6) % 6];
            default:
                if (pos >= 2) return TwoSeatSpareSlots[pos - 2];
                return myPos < 2 ? 1 : -1;
        }
    }

    /// <summary>The amount to match: the largest bet of the round, at most the turn's maximum, at least the big blind.</summary>
    public double GetMaxBet(bool zeroMinBet)
    {
        double m = 0;
        for (int i = 0; i < SeatLimit; i++)
            if (players[i] is { } p && p.bet > m) m = p.bet;
        if (m > maxDinheiro) m = maxDinheiro;
        if ((!zeroMinBet || m > 0) && m < bbld) m = bbld;
        return m;
    }

    /// <summary>Start of a hand: pot, turn and board cleared; every seated player's hand fields reset.</summary>
    public void CleanTable()
    {
        pot = 0;
        playerTurn = -1;
        Array.Fill(boardCards, -1);
        for (int i = 0; i < SeatLimit; i++)
        {
            if (players[i] is not { } p) continue;
            Array.Fill(p.myCards, -1);
            p.bet = 0;
            p.moneyWon = 0;
            p.hasCards = false;
            p.spentTime = Player.TurnSeconds;
        }
    }

    public void CleanCards()
    {
        Array.Fill(boardCards, -1);
        for (int i = 0; i < SeatLimit; i++)
        {
            if (players[i] is not { } p) continue;
            Array.Fill(p.myCards, -1);
            p.hasCards = false;
        }
    }
}
