namespace Fichas.Room.Engine;

/// <summary>
/// Something that happened in a hand, in the order it happened. <see cref="HandEngine.Events"/> holds the whole
/// ordered list; each event maps one to one onto a group of table messages, in this order, so a protocol layer
/// walks the list and writes each event's messages (all amounts in cents; the wire writes them with two decimals):
/// <list type="number">
/// <item><see cref="HandStarted"/>: "deal" dealer seat + hand id, then "blnc" seat + stack for every seat listed.</item>
/// <item><see cref="BlindPosted"/>: "sbld" or "bbld" seat + amount (small blind first).</item>
/// <item><see cref="DealingCards"/>: "clbl" to every seated player, then "pdcs".</item>
/// <item><see cref="HoleCardsDealt"/>, once per seat dealt in: "card" seat + cards to the owner, "card" seat
/// (no cards) to everyone else.</item>
/// <item><see cref="TurnStarted"/>: to the player "actp" word;min;max;pot;seconds (word "chck" when
/// <see cref="TurnStarted.CanCheck"/>, else "call"), to everyone else "acto" seat;seconds.</item>
/// <item><see cref="ActionTaken"/>: "recf"/"reck"/"recc"/"recr" + seat, then "bets" seat + bet, "blnc" seat +
/// stack, "pots" + pot to everyone, and "clbl" to the acting player.</item>
/// <item><see cref="UncalledBetReturned"/>: "bets" seat + bet, "blnc" seat + stack.</item>
/// <item><see cref="BetsCleared"/> (end of each betting round): "bets" seat + 0.00 for every seat listed,
/// "pots" + pot, "clbl" to every seated player.</item>
/// <item><see cref="BoardDealt"/>: "flop" three cards, "turn" one, "rive" one.</item>
/// <item><see cref="PotTotal"/>: "pots" + the amount that the <see cref="PotWon"/> events share out.</item>
/// <item><see cref="CardsShown"/>, in showdown order: "card" seat + cards to everyone.</item>
/// <item><see cref="PotWon"/>, one per winner per pot: "swin" seat + amount.</item>
/// <item><see cref="HandEnded"/>: after the table's pause, "clnt"; store <see cref="HandEnded.Record"/>.</item>
/// </list>
/// A hand always runs HandStarted, two BlindPosted, DealingCards, the HoleCardsDealt; then betting rounds, each a
/// run of TurnStarted/ActionTaken pairs closed by an optional UncalledBetReturned and a BetsCleared, with a
/// BoardDealt between rounds (several in a row when the players left are all in); then PotTotal, the CardsShown
/// of a showdown (none when the pot is uncontested), the PotWon events, and HandEnded last.
/// A <see cref="TurnStarted"/> repeats for the same seat after another player left out of turn
/// (<see cref="HandEngine.Leave"/>, an <see cref="ActionTaken"/> with <see cref="ActionTaken.OutOfTurn"/>): the
/// "recf" clears the turn on the clients, so the prompt goes out again; when its limits differ from the first
/// prompt's, send "clbl" to the player before it (the client keeps the limits of the first prompt after a "clbl").
/// </summary>
public abstract record HandEvent;

/// <summary>A seat number with an amount of chips in cents.</summary>
public readonly record struct SeatAmount(int Seat, long Amount);

/// <summary>
/// The hand starts. <paramref name="Stacks"/> lists every seat of the setup, dealt in or not, by seat number,
/// with its stack before the blinds. Messages: "deal" dealer + hand id, "blnc" per seat.
/// </summary>
public sealed record HandStarted(long HandId, int DealerSeat, IReadOnlyList<SeatAmount> Stacks) : HandEvent;

/// <summary>
/// A blind is posted. <paramref name="Amount"/> may be less than the blind when the stack is short (then
/// <paramref name="AllIn"/>). <paramref name="Stack"/> is what the seat has left. Message: "sbld"/"bbld".
/// </summary>
public sealed record BlindPosted(int Seat, BlindKind Kind, long Amount, long Stack, bool AllIn) : HandEvent;

/// <summary>The blinds are in and the cards are about to be dealt. Messages: "clbl" to every seated player, "pdcs".</summary>
public sealed record DealingCards : HandEvent;

/// <summary>
/// A seat's hole cards (2 for Hold'em, 4 for Omaha), one event per seat dealt in, starting left of the button.
/// Messages: "card" seat + cards to the owner only; "card" seat with no cards to everyone else.
/// </summary>
public sealed record HoleCardsDealt(int Seat, IReadOnlyList<Card> Cards) : HandEvent;

/// <summary>
/// It is <paramref name="Seat"/>'s turn. Amounts are totals of the seat's bet in this round except
/// <paramref name="ToCall"/>, which is what a call adds (0 when checking is free; never more than the stack).
/// <paramref name="MinRaiseTo"/> and <paramref name="MaxRaiseTo"/> bound a raise: the smallest full raise (the
/// current bet plus the last full raise, at least the big blind) and the stack plus the bet (all in). When the
/// seat cannot raise (it cannot cover more than a call, or an incomplete all-in did not reopen the betting, or no
/// opponent has chips left) <paramref name="CanRaise"/> is false and both bounds are the call total (bet + ToCall),
/// which is all in when the stack does not cover the call; a raise to that amount is taken as the call.
/// <paramref name="Pot"/> counts every chip put in, current bets included. Messages: "actp" word;min;max;pot;seconds
/// to the player, "acto" seat;seconds to the others.
/// </summary>
public sealed record TurnStarted(
    int Seat,
    Street Street,
    long ToCall,
    long MinRaiseTo,
    long MaxRaiseTo,
    long Pot,
    long CurrentBet,
    bool CanCheck,
    bool CanRaise) : HandEvent;

/// <summary>
/// A player acted. <paramref name="Added"/> is what this action put in (0 for fold and check), <paramref name="Bet"/>
/// the seat's bet in this round after it, <paramref name="Stack"/> what is left, <paramref name="Pot"/> the pot with
/// bets. <paramref name="OutOfTurn"/> marks a fold of a player who left the table while someone else was to act.
/// Messages: "recf"/"reck"/"recc"/"recr" + seat, "bets" seat + bet, "blnc" seat + stack, "pots" + pot, and
/// "clbl" to the acting player.
/// </summary>
public sealed record ActionTaken(
    int Seat,
    Street Street,
    ActionKind Kind,
    long Added,
    long Bet,
    long Stack,
    long Pot,
    bool AllIn,
    bool OutOfTurn = false) : HandEvent;

/// <summary>
/// At the end of a betting round, the part of the highest bet that nobody matched goes back to its owner.
/// Messages: "bets" seat + <paramref name="Bet"/> (what remains), "blnc" seat + <paramref name="Stack"/>.
/// </summary>
public sealed record UncalledBetReturned(int Seat, long Amount, long Bet, long Stack, long Pot) : HandEvent;

/// <summary>
/// A betting round is over and its bets go to the pot. <paramref name="Seats"/> are the seats that had a bet.
/// Messages: "bets" seat + 0.00 for each of them, "pots" + <paramref name="Pot"/>, "clbl" to every seated player.
/// </summary>
public sealed record BetsCleared(Street Street, IReadOnlyList<int> Seats, long Pot) : HandEvent;

/// <summary>
/// Board cards: three for the flop, one for the turn, one for the river. <paramref name="Board"/> is the whole
/// board so far. Messages: "flop" + three cards, "turn" + card, "rive" + card.
/// </summary>
public sealed record BoardDealt(Street Street, IReadOnlyList<Card> Cards, IReadOnlyList<Card> Board) : HandEvent;

/// <summary>The pot that the following <see cref="PotWon"/> events share out. Message: "pots" + amount.</summary>
public sealed record PotTotal(long Amount) : HandEvent;

/// <summary>
/// A hand shown at showdown, in showdown order (the last bettor or raiser of the last betting round first,
/// otherwise the first player left of the button, then clockwise). Message: "card" seat + cards to everyone.
/// </summary>
public sealed record CardsShown(int Seat, IReadOnlyList<Card> Cards, HandValue Value) : HandEvent;

/// <summary>
/// A seat's share of one pot. <paramref name="PotIndex"/> is 0 for the main pot, then 1, 2 ... for the side pots;
/// <paramref name="Stack"/> is the seat's stack after being paid; <paramref name="Value"/> the winning hand, null when
/// the pot was not contested. Message: "swin" seat + amount (several for a seat that wins several pots).
/// </summary>
public sealed record PotWon(int Seat, long Amount, int PotIndex, long Stack, HandValue? Value) : HandEvent;

/// <summary>The hand is over; every pot is paid. Message: "clnt" after the table's pause. Store the record.</summary>
public sealed record HandEnded(HandRecord Record) : HandEvent;
