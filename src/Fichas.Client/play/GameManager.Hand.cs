namespace Fichas.Client.App;

/// <summary>The hand on the table: dealer, money, blinds, cards, bets, board, pot, the clearing after the hand,
/// and the answers that decide whether a player out of money is offered to add more.</summary>
public partial class GameManager
{
    /// <summary>Plays a named sound effect ("dealCards", "yourturn", "check", "raise", ...).</summary>
    partial void PlaySound(string clip);
}
