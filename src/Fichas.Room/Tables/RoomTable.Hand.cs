using Fichas.Room.Engine;
using Fichas.Room.Storage;
using Fichas.Room.Wire;

namespace Fichas.Room.Tables;

internal sealed partial class RoomTable
{
    private HandRun? _hand;
    private int _button = -1;
    private bool _startScheduled;

    /// <summary>The hand being played (or over and in its pause until "clnt"), with who plays it.</summary>
    private sealed class HandRun(HandEngine engine, Dictionary<int, TableSeat> players)
    {
        public HandEngine Engine { get; } = engine;

        /// <summary>The seats dealt in, as they were when the hand started (a player who stands up stays here).</summary>
        public Dictionary<int, TableSeat> Players { get; } = players;

        /// <summary>The seat whose turn was announced last and who has not acted since (-1 for none).</summary>
        public int PromptedSeat { get; set; } = -1;

        public DateTimeOffset TurnEnds { get; set; }

        /// <summary>Paid out and stored; only the pause before "clnt" is left.</summary>
        public bool Ended { get; set; }
    }

    private TimeSpan TurnTime => TimeSpan.FromSeconds(_room.Options.TurnSeconds);
    private TimeSpan BotDelay => TimeSpan.FromSeconds(_room.Options.BotDelaySeconds);
    private TimeSpan Pause => TimeSpan.FromSeconds(_room.Options.HandPauseSeconds);

    /// <summary>True while a hand that this very seat (not a later player on the same number) plays is running.</summary>
    private bool PlaysRunningHand(TableSeat seat) =>
        _hand is { Ended: false } run && run.Players.TryGetValue(seat.Number, out var player) && ReferenceEquals(player, seat);

    private static bool IsOwner(TableSession session, HandRun run, int seat) =>
        run.Players.TryGetValue(seat, out var player) && ReferenceEquals(player.Session, session);

    private double SecondsLeft(HandRun run) => (run.TurnEnds - _room.Clock.GetUtcNow()).TotalSeconds;

    /// <summary>"actp" word;min;max;pot;seconds: "chck" when checking is free, "call" otherwise.</summary>
    private static string TurnPrompt(TurnStarted turn, double seconds) =>
        "actp" + (turn.CanCheck ? "chck" : "call") + ";" + Money.ToWire(turn.MinRaiseTo) + ";" + Money.ToWire(turn.MaxRaiseTo) +
        ";" + Money.ToWire(turn.Pot) + ";" + Seconds(seconds);

    /// <summary>Starts a hand after the pause, when none runs and none is about to start.</summary>
    private void ScheduleStart()
    {
        if (_hand is not null || _closed || _startScheduled)
            return;
        _startScheduled = true;
        Schedule(Pause, () =>
        {
            _startScheduled = false;
            TryStartHand();
        });
    }

    // ---------------------------------------------------------------- starting a hand

    /// <summary>
    /// Deals a new hand when at least two seats can play and one of them is a player (bots do not play
    /// among themselves). Sit-out options due now are applied first, each with its notice.
    /// </summary>
    private void TryStartHand()
    {
        if (_hand is not null || _closed)
            return;
        DropExpiredHolds();
        foreach (var seat in SeatedSeats().Where(s => !s.IsBot && s.SitOutNextHand).ToArray())
            SitOutByOption(seat);
        if (PlanHand() is not { } plan)
            return;

        foreach (var n in plan.Dealt)
        {
            var seat = _seats[n]!;
            seat.JustSat = false;
            seat.SittingOut = false;
            seat.WaitForBigBlind = false;
        }
        _button = plan.Button;
        var handId = _room.Storage.BeginHand(Id, plan.Button);
        var setup = new HandSetup(
            Variant,
            SeatedSeats().Select(s => new SeatSetup(s.Number, s.Stack, plan.Dealt.Contains(s.Number), s.Name)).ToArray(),
            plan.Button,
            Blind.SmallBlindCents,
            Blind.BigBlindCents,
            handId);
        var engine = new HandEngine(setup, _random);
        _hand = new HandRun(engine, plan.Dealt.ToDictionary(n => n, n => _seats[n]!));
        engine.Start();
        Advance();
    }

    private sealed record Plan(int Button, List<int> Dealt);

    /// <summary>
    /// Who is dealt in and where the button goes. A seat plays when seated with chips and not sitting out;
    /// a seat waiting for the big blind comes in when the big blind would fall on it; a seat that asked to
    /// sit out at the next big blind sits out when it would post it.
    /// </summary>
    private Plan? PlanHand()
    {
        var dealt = new List<int>();
        var waiting = new List<int>();
        foreach (var seat in SeatedSeats().Where(s => s.Stack > 0))
        {
            if (seat.IsBot || (!seat.SittingOut && !(seat.JustSat && seat.WaitForBigBlind)))
                dealt.Add(seat.Number);
            else if (seat.WaitForBigBlind)
                waiting.Add(seat.Number);
        }
        for (var round = 0; round < HandSetup.MaxSeats; round++)
        {
            if (dealt.Count == 0 || dealt.Count + waiting.Count < 2)
                return null;
            var button = NextIn(_button, dealt);
            var withWaiting = dealt.Concat(waiting).ToList();
            var big = BigBlindOf(button, withWaiting);
            if (waiting.Remove(big))
                dealt.Add(big);
            if (dealt.Count < 2)
                return null;
            big = BigBlindOf(button, dealt);
            if (_seats[big] is { IsBot: false, SitOutNextBigBlind: true } leaving)
            {
                SitOutByOption(leaving);
                dealt.Remove(big);
                continue;
            }
            if (!dealt.Any(n => !_seats[n]!.IsBot))
                return null;
            dealt.Sort();
            return new Plan(button, dealt);
        }
        return null;
    }

    /// <summary>The first seat of <paramref name="set"/> clockwise after <paramref name="after"/> (a random one the first time).</summary>
    private int NextIn(int after, List<int> set)
    {
        if (after < 0)
            return set[_random.Next(set.Count)];
        for (var i = 1; i <= HandSetup.MaxSeats; i++)
        {
            var n = (after + i) % HandSetup.MaxSeats;
            if (set.Contains(n))
                return n;
        }
        return set[0];
    }

    /// <summary>Who posts the big blind with this button: heads-up the other player, else the second seat after the button.</summary>
    private int BigBlindOf(int button, List<int> set)
    {
        if (set.Count == 2)
            return set[0] == button ? set[1] : set[0];
        return NextIn(NextIn(button, set), set);
    }

    private void SitOutByOption(TableSeat seat)
    {
        seat.SittingOut = true;
        seat.SitOutNextHand = false;
        seat.SitOutNextBigBlind = false;
        To(seat.Session, "actpsittout;clns;x");
        ToAllBut(seat.Session, "acso" + seat.Number);
        _room.Log.Line("Mesa " + Id + ": " + seat.Name + " fica de fora (opcao do jogador)");
    }

    // ---------------------------------------------------------------- running it

    /// <summary>
    /// Sends what the hand did since the last step and waits for the next decision: a bot's after its think
    /// time, a player's until the turn runs out. A player sitting out who is still in the hand checks or folds
    /// at once.
    /// </summary>
    private void Advance()
    {
        var run = _hand!;
        while (true)
        {
            foreach (var ev in run.Engine.TakeNewEvents())
                Emit(run, ev);
            if (run.Engine.IsFinished)
            {
                EndHand(run);
                return;
            }
            var n = run.Engine.ActingSeat;
            var seat = run.Players[n];
            if (seat.IsBot)
            {
                Schedule(BotDelay, () => BotTurn(run));
                return;
            }
            if (seat.SittingOut)
            {
                run.Engine.Act(n, run.Engine.Turn!.CanCheck ? ActionKind.Check : ActionKind.Fold);
                continue;
            }
            Schedule(run.TurnEnds - _room.Clock.GetUtcNow(), () => TurnTimedOut(run));
            return;
        }
    }

    private void BotTurn(HandRun run)
    {
        if (!ReferenceEquals(_hand, run) || run.Ended || run.Engine.Turn is not { } turn || !run.Players[turn.Seat].IsBot)
            return;
        var decision = _bots.Decide(run.Engine.ViewFor(turn.Seat));
        if (run.Engine.TryAct(turn.Seat, decision) != ActionOutcome.Accepted)
            run.Engine.Act(turn.Seat, turn.CanCheck ? ActionKind.Check : ActionKind.Fold);
        Advance();
    }

    /// <summary>The turn ran out: the player checks when that is free, else folds, and is sat out.</summary>
    private void TurnTimedOut(HandRun run)
    {
        if (!ReferenceEquals(_hand, run) || run.Ended || run.Engine.Turn is not { } turn)
            return;
        var seat = run.Players[turn.Seat];
        var kind = run.Engine.ActOnTimeout();
        seat.SittingOut = true;
        To(seat.Session, kind == ActionKind.Check ? "actk" : "actf");
        To(seat.Session, "actpsittout;tout;x");
        ToAllBut(seat.Session, "acso" + seat.Number);
        _room.Log.Line("Mesa " + Id + ": tempo esgotado para " + seat.Name + " (" +
                       (kind == ActionKind.Check ? "passa" : "desiste") + "); fica de fora");
        Advance();
    }

    /// <summary>"actf", "actk", "actc", "actr" seat[amount] from the player whose turn it is.</summary>
    private void HandleAction(TableSeat seat, TableSession session, string code, string payload)
    {
        if (_hand is not { Ended: false } run || run.Engine.Turn is not { } turn || turn.Seat != seat.Number || !PlaysRunningHand(seat))
        {
            _room.Log.Line(session.Connection + ": \"" + code + "\" fora da vez ignorada");
            return;
        }
        if (payload.Length == 0 || payload[0] - '0' != seat.Number)
            _room.Log.Line(session.Connection + ": \"" + code + "\" com lugar " + AsciiText.ForLog(payload, 4) + "; vale o lugar " + seat.Number);
        var outcome = ActionOutcome.Accepted;
        switch (code)
        {
            case "actf":
                outcome = run.Engine.TryAct(seat.Number, ActionKind.Fold);
                break;
            case "actk":
                outcome = run.Engine.TryAct(seat.Number, ActionKind.Check);
                break;
            case "actc":
                outcome = run.Engine.TryAct(seat.Number, ActionKind.Call);
                break;
            default:
                if (payload.Length < 2 || !Money.TryParse(payload[1..], out var raiseTo))
                {
                    outcome = ActionOutcome.RaiseTooSmall;
                    break;
                }
                // The bet panel rounds; an amount a cent outside the limits means the limit.
                raiseTo = Math.Clamp(raiseTo, turn.MinRaiseTo, turn.MaxRaiseTo);
                outcome = run.Engine.TryAct(seat.Number, ActionKind.Raise, raiseTo);
                break;
        }
        if (outcome != ActionOutcome.Accepted)
        {
            // Nothing happened: ask again, with the time that is left.
            _room.Log.Line(session.Connection + ": \"" + code + "\" recusada (" + outcome + "); a vez e pedida de novo");
            To(session, "clbl");
            To(session, TurnPrompt(turn, SecondsLeft(run)));
            return;
        }
        Advance();
    }

    // ---------------------------------------------------------------- events to messages

    /// <summary>One event of the hand as its messages, each connection getting its own view.</summary>
    private void Emit(HandRun run, HandEvent ev)
    {
        switch (ev)
        {
            case HandStarted started:
                ToAll("deal" + started.DealerSeat + started.HandId);
                foreach (var stack in started.Stacks)
                    ToAll("blnc" + stack.Seat + Money.ToWire(stack.Amount));
                break;
            case BlindPosted blind:
                ToAll((blind.Kind == BlindKind.Small ? "sbld" : "bbld") + blind.Seat + Money.ToWire(blind.Amount));
                break;
            case DealingCards:
                ToAll("clbl");
                ToAll("pdcs");
                break;
            case HoleCardsDealt dealt:
            {
                var owner = run.Players[dealt.Seat].Session;
                To(owner, "card" + dealt.Seat + Cards.Format(dealt.Cards));
                ToAllBut(owner, "card" + dealt.Seat);
                break;
            }
            case TurnStarted turn:
            {
                var again = run.PromptedSeat == turn.Seat;
                if (!again)
                    run.TurnEnds = _room.Clock.GetUtcNow() + TurnTime;
                run.PromptedSeat = turn.Seat;
                var seat = run.Players[turn.Seat];
                var left = Seconds(SecondsLeft(run));
                if (!seat.IsBot && !seat.SittingOut && seat.Session is { } player)
                {
                    if (again)
                        To(player, "clbl");
                    To(player, TurnPrompt(turn, SecondsLeft(run)));
                    ToAllBut(player, "acto" + turn.Seat + ";" + left);
                }
                else
                {
                    ToAllBut(seat.Session, "acto" + turn.Seat + ";" + left);
                }
                break;
            }
            case ActionTaken action:
            {
                if (!action.OutOfTurn && run.PromptedSeat == action.Seat)
                    run.PromptedSeat = -1;
                var code = action.Kind switch
                {
                    ActionKind.Fold => "recf",
                    ActionKind.Check => "reck",
                    ActionKind.Call => "recc",
                    _ => "recr",
                };
                ToAll(code + action.Seat);
                ToAll("bets" + action.Seat + Money.ToWire(action.Bet));
                ToAll("blnc" + action.Seat + Money.ToWire(action.Stack));
                ToAll("pots" + Money.ToWire(action.Pot));
                To(run.Players[action.Seat].Session, "clbl");
                break;
            }
            case UncalledBetReturned back:
                ToAll("bets" + back.Seat + Money.ToWire(back.Bet));
                ToAll("blnc" + back.Seat + Money.ToWire(back.Stack));
                break;
            case BetsCleared cleared:
                foreach (var n in cleared.Seats)
                    ToAll("bets" + n + Money.ToWire(0));
                ToAll("pots" + Money.ToWire(cleared.Pot));
                ToAll("clbl");
                break;
            case BoardDealt board:
                ToAll(board.Street switch
                {
                    Street.Flop => "flop",
                    Street.Turn => "turn",
                    _ => "rive",
                } + Cards.Format(board.Cards));
                break;
            case PotTotal total:
                ToAll("pots" + Money.ToWire(total.Amount));
                break;
            case CardsShown shown:
                ToAll("card" + shown.Seat + Cards.Format(shown.Cards));
                break;
            case PotWon won:
                ToAll("swin" + won.Seat + Money.ToWire(won.Amount));
                break;
        }
    }

    // ---------------------------------------------------------------- ending it

    /// <summary>
    /// The hand is paid out: its record and every player's new stake are stored in one transaction, stacks
    /// at 0 with auto-rebuy are topped up, bots short of a big blind bring chips again; "clnt" follows after
    /// the pause.
    /// </summary>
    private void EndHand(HandRun run)
    {
        run.Ended = true;
        CancelTimer();
        var engine = run.Engine;
        var record = engine.Record!;
        var seats = record.Seats.Where(s => s.DealtIn).Select(s => new HandSeatRecord(
            s.Seat, run.Players[s.Seat].AccountId, s.Name, Cards.Format(s.HoleCards), s.Shown,
            s.StartingStack - s.FinalStack + s.Won, s.Won)).ToArray();
        var stakes = new List<StakeUpdate>();
        foreach (var (n, player) in run.Players)
        {
            if (player.AccountId is not long account)
                continue;
            if (ReferenceEquals(_seats[n], player))
                stakes.Add(new StakeUpdate(Id, account, engine.SeatAt(n)!.Stack + player.PendingAdd));
            else if (SeatOf(account) is { Status: SeatStatus.Seated } again)
                stakes.Add(new StakeUpdate(Id, account, again.Stack)); // stood up during the hand and sat down again
            else
                stakes.Add(new StakeUpdate(Id, account, 0, Remove: true));
        }
        try
        {
            _room.Storage.FinishHand(engine.HandId, Cards.Format(record.Board), string.Join("\n", record.Narrate()), seats, stakes);
        }
        catch (Exception ex)
        {
            // The database keeps the stakes as they were before this hand; they go back to the balances at the
            // next start. The table cannot go on with money it could not store.
            _room.Log.Line("Mesa " + Id + ": erro ao guardar a mao " + engine.HandId + ": " + ex.GetType().Name + ": " + ex.Message);
            Close("erro ao guardar a mao");
            return;
        }

        foreach (var (n, player) in run.Players)
        {
            if (!ReferenceEquals(_seats[n], player))
                continue;
            player.Stack = engine.SeatAt(n)!.Stack + player.PendingAdd;
            player.PendingAdd = 0;
        }
        foreach (var seat in SeatedSeats())
        {
            if (seat.IsBot && seat.Stack < Blind.BigBlindCents)
            {
                seat.Stack = BotBuyIn();
                ToAll("blnc" + seat.Number + Money.ToWire(seat.Stack));
            }
            else if (!seat.IsBot && seat.Stack == 0 && seat.AutoRebuy && seat.LastBuyIn > 0)
            {
                var moved = _room.Bank.BuyUpTo(seat.AccountId!.Value, Id, seat.Number, Math.Min(seat.LastBuyIn, MaxBuyIn));
                if (moved > 0)
                {
                    seat.Stack = moved;
                    ToAll("blnc" + seat.Number + Money.ToWire(seat.Stack));
                    _room.Log.Line("Mesa " + Id + ": recompra automatica de " + Money.ToWire(moved) + " para " + seat.Name);
                }
            }
        }
        Schedule(Pause, () => AfterPause(run));
    }

    private void AfterPause(HandRun run)
    {
        if (!ReferenceEquals(_hand, run))
            return;
        ToAll("clnt");
        _hand = null;
        CloseWhenEmpty();
        if (_closed)
            return;
        TryStartHand();
        if (_hand is not null)
            return;
        // No next hand to announce the stacks: tell a player whose money ran out, so that a re-buy is offered.
        foreach (var seat in SeatedSeats().Where(s => !s.IsBot && s.Stack == 0))
            ToAll("blnc" + seat.Number + Money.ToWire(0));
    }
}
