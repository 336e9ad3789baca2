namespace Fichas.Room.Engine;

/// <summary>Result of <see cref="HandEngine.TryAct(int, ActionKind, long)"/>.</summary>
public enum ActionOutcome
{
    Accepted,

    /// <summary>The hand has not started or is over.</summary>
    HandNotRunning,

    /// <summary>The seat is not the one to act.</summary>
    NotYourTurn,

    /// <summary>A check while there is a bet to call.</summary>
    CannotCheck,

    /// <summary>A raise when the seat may only call or fold (see <see cref="TurnStarted.CanRaise"/>).</summary>
    CannotRaise,

    /// <summary>A raise-to below <see cref="TurnStarted.MinRaiseTo"/> that is not all in.</summary>
    RaiseTooSmall,

    /// <summary>A raise-to above <see cref="TurnStarted.MaxRaiseTo"/> (more than the stack).</summary>
    RaiseTooLarge,
}

/// <summary>
/// One hand of no-limit cash game, with no networking and no clock: the caller starts it, feeds the acting
/// player's decisions (from the wire, a bot, or a time-out) and reads the ordered <see cref="Events"/> (see
/// <see cref="HandEvent"/> for their mapping onto table messages). Amounts are integer cents.
/// <para>
/// Rules: with two players the button posts the small blind and acts first before the flop, otherwise the small
/// blind is left of the button and the big blind left of it; a short stack posts what it has and is all in; the
/// players still call the full big blind. Betting is no-limit: a raise is at least the last full raise (at least
/// the big blind); an all-in below a full raise does not reopen the betting for players who already acted unless
/// the all-ins together make a full raise over what they last faced. At the end of a round the uncalled part of the
/// highest bet goes back. Pots are built from contribution levels; folded chips stay in. Ties split, odd cents to
/// the first winners left of the button. A pot nobody contests goes to the last player, no cards shown.
/// Seats are numbered clockwise, so "left of" means the next seat number up, wrapping from 8 to 0.
/// </para>
/// Not thread-safe: one table drives its engine from one place at a time.
/// </summary>
public sealed class HandEngine
{
    private readonly SeatState?[] _seats = new SeatState?[HandSetup.MaxSeats];
    private readonly List<SeatState> _ordered;
    private readonly List<HandEvent> _events = new();
    private readonly List<Card> _board = new(5);
    private readonly List<RecordedAction> _actions = new();
    private readonly List<RecordedPot> _pots = new();
    private readonly Dictionary<int, HandValue> _shown = new();
    private readonly Deck _deck;
    private int _lastAggressor = -1;
    private int _consumed;

    /// <summary>A hand dealt from a fresh deck shuffled with <paramref name="random"/>.</summary>
    public HandEngine(HandSetup setup, IRandomSource random)
        : this(setup, ShuffledDeck(random))
    {
    }

    /// <summary>
    /// A hand dealt from <paramref name="deck"/> as it is (for tests, a <see cref="Deck.Stacked(IEnumerable{Card})"/>
    /// deck). Dealing order: one hole card at a time to each seat dealt in, starting left of the button, then the
    /// flop's three cards, the turn and the river, with no burn cards.
    /// </summary>
    public HandEngine(HandSetup setup, Deck deck)
    {
        ArgumentNullException.ThrowIfNull(setup);
        ArgumentNullException.ThrowIfNull(deck);
        setup.Validate();
        Setup = setup;
        _deck = deck;
        foreach (SeatSetup seat in setup.Seats)
        {
            _seats[seat.Seat] = new SeatState(seat);
        }

        _ordered = _seats.Where(s => s is not null).Select(s => s!).ToList();
        DealerSeat = setup.ButtonSeat;
        var dealtIn = _ordered.Count(s => s.DealtIn);
        SmallBlindSeat = dealtIn == 2 ? DealerSeat : NextDealtIn(DealerSeat);
        BigBlindSeat = NextDealtIn(SmallBlindSeat);
        ActingSeat = -1;
    }

    public HandSetup Setup { get; }

    public GameVariant Variant => Setup.Variant;

    public long HandId => Setup.HandId;

    public long SmallBlind => Setup.SmallBlind;

    public long BigBlind => Setup.BigBlind;

    public int DealerSeat { get; }

    public int SmallBlindSeat { get; }

    public int BigBlindSeat { get; }

    public bool IsStarted { get; private set; }

    public bool IsFinished { get; private set; }

    /// <summary>The betting round in progress (or the last one, once the hand is over).</summary>
    public Street Street { get; private set; }

    /// <summary>The seat to act, or -1 when nobody is (before the start, between events, after the end).</summary>
    public int ActingSeat { get; private set; }

    /// <summary>The current turn's limits (same values as the last <see cref="TurnStarted"/>), or null.</summary>
    public TurnStarted? Turn { get; private set; }

    /// <summary>The bet to match in this round (before the flop at least the big blind).</summary>
    public long CurrentBet { get; private set; }

    /// <summary>Size of the last full raise in this round (the big blind when nobody raised).</summary>
    public long LastRaiseSize { get; private set; }

    /// <summary>Every chip put in this hand, current bets included.</summary>
    public long Pot => _ordered.Sum(s => s.Contributed);

    /// <summary>The pot without the current round's bets.</summary>
    public long CollectedPot => _ordered.Sum(s => s.Contributed - s.Bet);

    public IReadOnlyList<Card> Board => _board;

    /// <summary>Every seat of the setup, by seat number.</summary>
    public IReadOnlyList<SeatState> Seats => _ordered;

    /// <summary>Everything that happened, in order. Grows as the hand goes on; never changes what it holds.</summary>
    public IReadOnlyList<HandEvent> Events => _events;

    /// <summary>The hand's record, once it is over.</summary>
    public HandRecord? Record { get; private set; }

    /// <summary>The seat, or null when the seat number is not in the hand's setup.</summary>
    public SeatState? SeatAt(int seat) => (uint)seat < HandSetup.MaxSeats ? _seats[seat] : null;

    /// <summary>
    /// The events added since the last call (all of them the first time), for a caller that forwards events
    /// as they come. <see cref="Events"/> still holds everything.
    /// </summary>
    public IReadOnlyList<HandEvent> TakeNewEvents()
    {
        if (_consumed == _events.Count)
        {
            return [];
        }

        var fresh = _events.GetRange(_consumed, _events.Count - _consumed);
        _consumed = _events.Count;
        return fresh;
    }

    /// <summary>Announces the hand, posts the blinds, deals the hole cards and starts the first turn.</summary>
    public void Start()
    {
        if (IsStarted)
        {
            throw new InvalidOperationException("The hand has already started.");
        }

        IsStarted = true;
        Street = Street.Preflop;
        _events.Add(new HandStarted(HandId, DealerSeat, _ordered.Select(s => new SeatAmount(s.Seat, s.Stack)).ToArray()));

        PostBlind(SmallBlindSeat, SmallBlind, BlindKind.Small);
        PostBlind(BigBlindSeat, BigBlind, BlindKind.Big);
        CurrentBet = BigBlind;
        LastRaiseSize = BigBlind;

        _events.Add(new DealingCards());
        var order = InDealingOrder();
        for (int round = 0; round < Setup.HoleCardCount; round++)
        {
            foreach (SeatState seat in order)
            {
                seat.AddHoleCard(_deck.Deal());
            }
        }

        foreach (SeatState seat in order)
        {
            _events.Add(new HoleCardsDealt(seat.Seat, seat.HoleCards.ToArray()));
        }

        AdvanceFrom(BigBlindSeat);
    }

    /// <summary>Applies an action of the acting seat; throws <see cref="InvalidOperationException"/> when it is not legal.</summary>
    public void Act(int seat, ActionKind kind, long raiseTo = 0)
    {
        ActionOutcome outcome = TryAct(seat, kind, raiseTo);
        if (outcome != ActionOutcome.Accepted)
        {
            throw new InvalidOperationException($"Seat {seat} cannot {kind} {raiseTo}: {outcome}.");
        }
    }

    /// <summary>
    /// Applies an action of the acting seat when it is legal; changes nothing otherwise. A call with nothing to
    /// call is taken as a check; a raise to exactly the call total (bet + <see cref="TurnStarted.ToCall"/>) is
    /// taken as a call (or a check), which is what a turn with <see cref="TurnStarted.CanRaise"/> false offers as
    /// its only "raise". <paramref name="raiseTo"/> is the seat's total bet in the round after a raise.
    /// </summary>
    public ActionOutcome TryAct(int seat, ActionKind kind, long raiseTo = 0)
    {
        if (!IsStarted || IsFinished || Turn is null)
        {
            return ActionOutcome.HandNotRunning;
        }

        if (seat != ActingSeat)
        {
            return ActionOutcome.NotYourTurn;
        }

        TurnStarted turn = Turn;
        SeatState player = _seats[seat]!;
        switch (kind)
        {
            case ActionKind.Fold:
                Fold(player, outOfTurn: false);
                return ActionOutcome.Accepted;

            case ActionKind.Check:
                if (!turn.CanCheck)
                {
                    return ActionOutcome.CannotCheck;
                }

                Check(player);
                return ActionOutcome.Accepted;

            case ActionKind.Call:
                if (turn.CanCheck)
                {
                    Check(player);
                }
                else
                {
                    Call(player, turn.ToCall);
                }

                return ActionOutcome.Accepted;

            case ActionKind.Raise:
                long callTotal = player.Bet + turn.ToCall;
                if (raiseTo == callTotal)
                {
                    goto case ActionKind.Call;
                }

                if (!turn.CanRaise)
                {
                    return ActionOutcome.CannotRaise;
                }

                if (raiseTo > turn.MaxRaiseTo)
                {
                    return ActionOutcome.RaiseTooLarge;
                }

                if (raiseTo < turn.MinRaiseTo)
                {
                    return ActionOutcome.RaiseTooSmall;
                }

                Raise(player, raiseTo);
                return ActionOutcome.Accepted;

            default:
                throw new ArgumentOutOfRangeException(nameof(kind), kind, null);
        }
    }

    /// <summary>Applies a bot's (or any) decision; see <see cref="TryAct(int, ActionKind, long)"/>.</summary>
    public ActionOutcome TryAct(int seat, PlayerDecision decision) => TryAct(seat, decision.Kind, decision.RaiseTo);

    /// <summary>
    /// The acting player's time ran out: checks when checking is free, folds otherwise, and returns which.
    /// (The caller sends "actk"/"actf" and sits the player out.)
    /// </summary>
    public ActionKind ActOnTimeout()
    {
        if (Turn is null)
        {
            throw new InvalidOperationException("Nobody is to act.");
        }

        ActionKind kind = Turn.CanCheck ? ActionKind.Check : ActionKind.Fold;
        Act(ActingSeat, kind);
        return kind;
    }

    /// <summary>
    /// The player at <paramref name="seat"/> leaves the hand (stands up, disconnects for good): a fold, on turn or
    /// not. Their chips in the pot stay there. Returns false when the seat is not in the hand (folded, not dealt
    /// in) or the hand is not running. After a fold out of turn the hand moves on when the player to act no longer
    /// needs to (they alone remain, or nobody is left to answer them); otherwise their <see cref="TurnStarted"/>
    /// comes again, possibly with other limits.
    /// </summary>
    public bool Leave(int seat)
    {
        if (!IsStarted || IsFinished)
        {
            return false;
        }

        SeatState? player = SeatAt(seat);
        if (player is null || !player.InHand)
        {
            return false;
        }

        if (seat == ActingSeat)
        {
            Fold(player, outOfTurn: false);
            return true;
        }

        Fold(player, outOfTurn: true);
        return true;
    }

    /// <summary>
    /// What the acting seat's bot may know: its own cards, the board and the public amounts. Throws when
    /// <paramref name="seat"/> is not the acting seat.
    /// </summary>
    public BotView ViewFor(int seat)
    {
        if (Turn is null || seat != ActingSeat)
        {
            throw new InvalidOperationException($"Seat {seat} is not to act.");
        }

        SeatState player = _seats[seat]!;
        int opponents = _ordered.Count(s => s.InHand && s.Seat != seat);
        int withChips = _ordered.Count(s => s.CanAct && s.Seat != seat);
        int dealtIn = _ordered.Count(s => s.DealtIn);
        int toActAfter = 0;
        int lastToAct = Street == Street.Preflop ? BigBlindSeat : DealerSeat;
        if (seat != lastToAct)
        {
            for (int i = 1; i < HandSetup.MaxSeats; i++)
            {
                int s = (seat + i) % HandSetup.MaxSeats;
                if (_seats[s] is { InHand: true })
                {
                    toActAfter++;
                }

                if (s == lastToAct)
                {
                    break;
                }
            }
        }

        return new BotView(
            seat,
            Variant,
            Street,
            player.HoleCards.ToArray(),
            _board.ToArray(),
            Turn,
            BigBlind,
            player.Stack,
            player.Bet,
            opponents,
            withChips,
            dealtIn,
            _actions.Count(a => a.Street == Street && a.Kind is RecordedActionKind.Raise or RecordedActionKind.Bet),
            toActAfter);
    }

    private static Deck ShuffledDeck(IRandomSource random)
    {
        var deck = new Deck(random);
        deck.Shuffle();
        return deck;
    }

    private int NextDealtIn(int seat)
    {
        for (int i = 1; i <= HandSetup.MaxSeats; i++)
        {
            int s = (seat + i) % HandSetup.MaxSeats;
            if (_seats[s] is { DealtIn: true })
            {
                return s;
            }
        }

        throw new InvalidOperationException("No seat is dealt in.");
    }

    /// <summary>Seats dealt in, starting left of the button and going clockwise.</summary>
    private List<SeatState> InDealingOrder()
    {
        var order = new List<SeatState>(HandSetup.MaxSeats);
        for (int i = 1; i <= HandSetup.MaxSeats; i++)
        {
            SeatState? seat = _seats[(DealerSeat + i) % HandSetup.MaxSeats];
            if (seat is { DealtIn: true })
            {
                order.Add(seat);
            }
        }

        return order;
    }

    private void PostBlind(int seat, long blind, BlindKind kind)
    {
        SeatState player = _seats[seat]!;
        long amount = Math.Min(blind, player.Stack);
        player.Stack -= amount;
        player.Bet = amount;
        player.Contributed = amount;
        player.AllIn = player.Stack == 0;
        _actions.Add(new RecordedAction(
            Street.Preflop,
            seat,
            kind == BlindKind.Small ? RecordedActionKind.SmallBlind : RecordedActionKind.BigBlind,
            amount,
            amount,
            player.AllIn));
        _events.Add(new BlindPosted(seat, kind, amount, player.Stack, player.AllIn));
    }

    private int LiveCount => _ordered.Count(s => s.InHand);

    private int OthersWithChips(SeatState player) => _ordered.Count(s => s.CanAct && s != player);

    /// <summary>
    /// What the player must bring their bet up to: the current bet, or, when every other player still in is all in,
    /// only the largest of their bets (more could never be called).
    /// </summary>
    private long CallTarget(SeatState player)
    {
        if (OthersWithChips(player) > 0)
        {
            return CurrentBet;
        }

        long target = 0;
        foreach (SeatState other in _ordered)
        {
            if (other != player && other.InHand && other.Bet > target)
            {
                target = other.Bet;
            }
        }

        return Math.Min(target, CurrentBet);
    }

    private bool NeedsToAct(SeatState? player)
    {
        if (player is null || !player.CanAct)
        {
            return false;
        }

        if (player.Bet < CallTarget(player))
        {
            return true;
        }

        return !player.Acted && OthersWithChips(player) > 0;
    }

    private TurnStarted ComputeTurn(SeatState player)
    {
        long target = CallTarget(player);
        long owed = Math.Max(0, target - player.Bet);
        long toCall = Math.Min(owed, player.Stack);
        long allInTo = player.Bet + player.Stack;
        long callTotal = player.Bet + toCall;
        bool reopened = !player.Acted || CurrentBet - player.LevelWhenActed >= LastRaiseSize;
        bool canRaise = OthersWithChips(player) > 0 && allInTo > target && reopened;
        long min = canRaise ? Math.Min(CurrentBet + LastRaiseSize, allInTo) : callTotal;
        long max = canRaise ? allInTo : callTotal;
        return new TurnStarted(player.Seat, Street, toCall, min, max, Pot, CurrentBet, owed == 0, canRaise);
    }

    /// <summary>Gives the turn to the first seat after <paramref name="seat"/> (clockwise) that must act, or ends the round.</summary>
    private void AdvanceFrom(int seat)
    {
        ActingSeat = -1;
        Turn = null;
        if (LiveCount > 1)
        {
            for (int i = 1; i <= HandSetup.MaxSeats; i++)
            {
                SeatState? next = _seats[(seat + i) % HandSetup.MaxSeats];
                if (NeedsToAct(next))
                {
                    StartTurn(next!);
                    return;
                }
            }
        }

        FinishRound();
    }

    private void StartTurn(SeatState player)
    {
        ActingSeat = player.Seat;
        Turn = ComputeTurn(player);
        _events.Add(Turn);
    }

    private void Fold(SeatState player, bool outOfTurn)
    {
        player.Folded = true;
        player.Acted = true;
        _actions.Add(new RecordedAction(Street, player.Seat, RecordedActionKind.Fold, 0, player.Bet, false, outOfTurn));
        _events.Add(new ActionTaken(player.Seat, Street, ActionKind.Fold, 0, player.Bet, player.Stack, Pot, false, outOfTurn));
        if (!outOfTurn)
        {
            AdvanceFrom(player.Seat);
            return;
        }

        // Someone else is to act: they may have become the last player, or have nothing left to do.
        SeatState actor = _seats[ActingSeat]!;
        if (LiveCount == 1 || !NeedsToAct(actor))
        {
            AdvanceFrom(actor.Seat);
            return;
        }

        // Announce the turn again: the fold notice clears the turn display on the clients, and the limits may
        // have changed (with nobody left to answer a raise, for instance).
        Turn = ComputeTurn(actor);
        _events.Add(Turn);
    }

    private void Check(SeatState player)
    {
        player.Acted = true;
        player.LevelWhenActed = CurrentBet;
        _actions.Add(new RecordedAction(Street, player.Seat, RecordedActionKind.Check, 0, player.Bet, false));
        _events.Add(new ActionTaken(player.Seat, Street, ActionKind.Check, 0, player.Bet, player.Stack, Pot, false));
        AdvanceFrom(player.Seat);
    }

    private void Call(SeatState player, long amount)
    {
        Pay(player, amount);
        player.Acted = true;
        player.LevelWhenActed = CurrentBet;
        _actions.Add(new RecordedAction(Street, player.Seat, RecordedActionKind.Call, amount, player.Bet, player.AllIn));
        _events.Add(new ActionTaken(player.Seat, Street, ActionKind.Call, amount, player.Bet, player.Stack, Pot, player.AllIn));
        AdvanceFrom(player.Seat);
    }

    private void Raise(SeatState player, long raiseTo)
    {
        bool opening = CurrentBet == 0;
        long added = raiseTo - player.Bet;
        long raiseSize = raiseTo - CurrentBet;
        Pay(player, added);
        if (raiseSize >= LastRaiseSize)
        {
            LastRaiseSize = raiseSize;
        }

        CurrentBet = raiseTo;
        player.Acted = true;
        player.LevelWhenActed = CurrentBet;
        _lastAggressor = player.Seat;
        _actions.Add(new RecordedAction(
            Street,
            player.Seat,
            opening ? RecordedActionKind.Bet : RecordedActionKind.Raise,
            added,
            player.Bet,
            player.AllIn));
        _events.Add(new ActionTaken(player.Seat, Street, ActionKind.Raise, added, player.Bet, player.Stack, Pot, player.AllIn));
        AdvanceFrom(player.Seat);
    }

    private static void Pay(SeatState player, long amount)
    {
        player.Stack -= amount;
        player.Bet += amount;
        player.Contributed += amount;
        player.AllIn = player.Stack == 0;
    }

    /// <summary>End of a betting round: uncalled chips back, bets to the pot, then the next street or the end.</summary>
    private void FinishRound()
    {
        ActingSeat = -1;
        Turn = null;
        ReturnUncalledBet();

        var withBets = _ordered.Where(s => s.Bet > 0).Select(s => s.Seat).ToArray();
        foreach (SeatState seat in _ordered)
        {
            seat.Bet = 0;
            seat.Acted = false;
            seat.LevelWhenActed = 0;
        }

        CurrentBet = 0;
        LastRaiseSize = BigBlind;
        _events.Add(new BetsCleared(Street, withBets, Pot));

        if (LiveCount == 1)
        {
            AwardUncontested();
            return;
        }

        if (Street == Street.River)
        {
            Showdown();
            return;
        }

        DealNextStreet();
        if (_ordered.Count(s => s.CanAct) >= 2)
        {
            _lastAggressor = -1;
            AdvanceFrom(DealerSeat);
            return;
        }

        // Fewer than two players can bet: run the board out and show down.
        while (Street != Street.River)
        {
            DealNextStreet();
        }

        Showdown();
    }

    private void ReturnUncalledBet()
    {
        SeatState? top = null;
        long second = 0;
        foreach (SeatState seat in _ordered)
        {
            if (top is null || seat.Bet > top.Bet)
            {
                if (top is not null)
                {
                    second = Math.Max(second, top.Bet);
                }

                top = seat;
            }
            else
            {
                second = Math.Max(second, seat.Bet);
            }
        }

        if (top is null || !top.InHand || top.Bet <= second)
        {
            return;
        }

        long amount = top.Bet - second;
        top.Bet -= amount;
        top.Contributed -= amount;
        top.Stack += amount;
        top.AllIn = false;
        _actions.Add(new RecordedAction(Street, top.Seat, RecordedActionKind.Returned, amount, top.Bet, false));
        _events.Add(new UncalledBetReturned(top.Seat, amount, top.Bet, top.Stack, Pot));
    }

    private void DealNextStreet()
    {
        Street = Street + 1;
        int count = Street == Street.Flop ? 3 : 1;
        var cards = new Card[count];
        for (int i = 0; i < count; i++)
        {
            cards[i] = _deck.Deal();
            _board.Add(cards[i]);
        }

        _events.Add(new BoardDealt(Street, cards, _board.ToArray()));
    }

    private void AwardUncontested()
    {
        SeatState winner = _ordered.Single(s => s.InHand);
        long total = Pot;
        _events.Add(new PotTotal(total));
        winner.Stack += total;
        winner.Won += total;
        _pots.Add(new RecordedPot(0, total, [winner.Seat], [new SeatAmount(winner.Seat, total)]));
        _events.Add(new PotWon(winner.Seat, total, 0, winner.Stack, null));
        End(showdown: false);
    }

    private void Showdown()
    {
        var live = _ordered.Where(s => s.InHand).ToList();
        foreach (SeatState seat in live)
        {
            _shown[seat.Seat] = Evaluate(seat);
        }

        _events.Add(new PotTotal(Pot));

        int first = _lastAggressor >= 0 && _seats[_lastAggressor]!.InHand
            ? _lastAggressor
            : ClockwiseFromButton(live)[0].Seat;
        for (int i = 0; i < HandSetup.MaxSeats; i++)
        {
            SeatState? seat = _seats[(first + i) % HandSetup.MaxSeats];
            if (seat is { InHand: true })
            {
                _events.Add(new CardsShown(seat.Seat, seat.HoleCards.ToArray(), _shown[seat.Seat]));
            }
        }

        var pots = BuildPots(live);
        for (int index = 0; index < pots.Count; index++)
        {
            (long amount, List<SeatState> eligible) = pots[index];
            HandValue best = eligible.Max(s => _shown[s.Seat]);
            var winners = ClockwiseFromButton(eligible.Where(s => _shown[s.Seat] == best));
            long share = amount / winners.Count;
            long oddChips = amount % winners.Count;
            var shares = new List<SeatAmount>(winners.Count);
            foreach (SeatState winner in winners)
            {
                long won = share + (oddChips-- > 0 ? 1 : 0);
                if (won == 0)
                {
                    continue;
                }

                winner.Stack += won;
                winner.Won += won;
                shares.Add(new SeatAmount(winner.Seat, won));
                _events.Add(new PotWon(winner.Seat, won, index, winner.Stack, best));
            }

            _pots.Add(new RecordedPot(index, amount, eligible.Select(s => s.Seat).ToArray(), shares));
        }

        End(showdown: true);
    }

    private HandValue Evaluate(SeatState seat)
    {
        if (Variant == GameVariant.Omaha)
        {
            return HandEvaluator.EvaluateOmaha(seat.HoleCards.ToArray(), _board.ToArray());
        }

        return HandEvaluator.Evaluate(seat.HoleCards.Concat(_board).ToArray());
    }

    /// <summary>
    /// Pots by contribution levels of the players still in: each level a pot that those who reached it can win.
    /// Folded chips count towards the levels they reached; any folded chips above the highest level go to the last pot.
    /// </summary>
    private List<(long Amount, List<SeatState> Eligible)> BuildPots(List<SeatState> live)
    {
        var pots = new List<(long Amount, List<SeatState> Eligible)>();
        long previous = 0;
        long paid = 0;
        foreach (long level in live.Select(s => s.Contributed).Where(c => c > 0).Distinct().Order())
        {
            long amount = 0;
            foreach (SeatState seat in _ordered)
            {
                amount += Math.Min(seat.Contributed, level) - Math.Min(seat.Contributed, previous);
            }

            var eligible = live.Where(s => s.Contributed >= level).ToList();
            previous = level;
            paid += amount;
            if (pots.Count > 0 && pots[^1].Eligible.SequenceEqual(eligible))
            {
                pots[^1] = (pots[^1].Amount + amount, pots[^1].Eligible);
            }
            else
            {
                pots.Add((amount, eligible));
            }
        }

        long leftover = Pot - paid;
        if (leftover > 0)
        {
            pots[^1] = (pots[^1].Amount + leftover, pots[^1].Eligible);
        }

        return pots;
    }

    /// <summary>The given seats ordered clockwise starting left of the button (the button itself last).</summary>
    private List<SeatState> ClockwiseFromButton(IEnumerable<SeatState> seats) =>
        seats.OrderBy(s => (s.Seat - DealerSeat - 1 + 2 * HandSetup.MaxSeats) % HandSetup.MaxSeats).ToList();

    private void End(bool showdown)
    {
        ActingSeat = -1;
        Turn = null;
        IsFinished = true;
        Record = new HandRecord(
            HandId,
            Variant,
            DealerSeat,
            SmallBlindSeat,
            BigBlindSeat,
            SmallBlind,
            BigBlind,
            _board.ToArray(),
            _ordered.Select(s => new RecordedSeat(
                s.Seat,
                s.Name,
                s.DealtIn,
                s.StartingStack,
                s.Stack,
                s.HoleCards.ToArray(),
                s.Folded,
                _shown.ContainsKey(s.Seat),
                _shown.TryGetValue(s.Seat, out HandValue value) ? value : null,
                s.Won)).ToArray(),
            _actions.ToArray(),
            _pots.ToArray(),
            showdown);
        _events.Add(new HandEnded(Record));
    }
}
