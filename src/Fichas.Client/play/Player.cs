namespace Fichas.Client.Play;

/// <summary>One occupied seat of a held table, as the server has announced it.</summary>
public sealed class Player
{
    /// <summary>Seconds a turn lasts when the server does not say otherwise.</summary>
    public const float TurnSeconds = 30f;

    /// <summary>Catalogue indexes of the hole cards, filled from the front; -1 = face down or absent.</summary>
    public int[] myCards = [-1, -1, -1, -1];
    public string playerName = "";
    public double money;
    /// <summary>Money put in during the current betting round.</summary>
    public double bet;
    public bool hasCards;
    public bool isSitOut;
    /// <summary>Seconds LEFT in the player's current turn.</summary>
    public float spentTime = TurnSeconds;
    public bool justSitted;
    /// <summary>Total won in the current hand.</summary>
    public double moneyWon;

    /// <summary>The player's turn is over.</summary>
    public void Played() => spentTime = 0;
}
