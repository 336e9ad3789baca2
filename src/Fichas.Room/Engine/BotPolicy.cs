namespace Fichas.Room.Engine;

/// <summary>A decision for the acting seat: <see cref="RaiseTo"/> is the total bet for a raise, ignored otherwise.</summary>
public readonly record struct PlayerDecision(ActionKind Kind, long RaiseTo = 0)
{
    public static PlayerDecision Fold => new(ActionKind.Fold);

    public static PlayerDecision Check => new(ActionKind.Check);

    public static PlayerDecision Call => new(ActionKind.Call);

    public static PlayerDecision Raise(long raiseTo) => new(ActionKind.Raise, raiseTo);
}

/// <summary>
/// What a bot may know when it is to act (<see cref="HandEngine.ViewFor"/>): its own cards, the board, the turn's
/// limits and public counts. Never another player's cards.
/// </summary>
public sealed record BotView(
    int Seat,
    GameVariant Variant,
    Street Street,
    IReadOnlyList<Card> HoleCards,
    IReadOnlyList<Card> Board,
    TurnStarted Turn,
    long BigBlind,
    long Stack,
    long Bet,
    int Opponents,
    int OpponentsWithChips,
    int PlayersDealtIn,
    int RaisesThisStreet,
    int PlayersToActAfter);

/// <summary>
/// A bot's play: before the flop a hand score (the Chen formula for Hold'em, an adapted score for Omaha) against
/// how much it costs to go on; after the flop the hand's equity against the opponents still in, estimated by a
/// small fixed Monte Carlo sample of their possible cards and the rest of the board, weighed against the pot odds.
/// It bets and raises strong hands, sometimes bluffs with a small chance, and always returns a legal decision for
/// the view's turn. How long it "thinks" is the caller's business.
/// </summary>
public sealed class BotPolicy
{
    private readonly IRandomSource _random;
    private readonly int _samples;

    /// <param name="random">The table's random source (also drives the sampling).</param>
    /// <param name="samples">Monte Carlo samples per post-flop decision.</param>
    public BotPolicy(IRandomSource random, int samples = 100)
    {
        ArgumentNullException.ThrowIfNull(random);
        if (samples < 1)
        {
            throw new ArgumentOutOfRangeException(nameof(samples), samples, "At least one sample.");
        }

        _random = random;
        _samples = samples;
    }

    /// <summary>Decides the acting seat's action; the result is always legal for <see cref="BotView.Turn"/>.</summary>
    public PlayerDecision Decide(BotView view)
    {
        ArgumentNullException.ThrowIfNull(view);
        return view.Street == Street.Preflop ? DecidePreflop(view) : DecidePostflop(view);
    }

    /// <summary>
    /// Chen score of two hole cards: ace 10, king 8, queen 7, jack 6, lower cards half their face value; pairs
    /// double (at least 5); +2 suited; minus 1, 2, 4 or 5 for gaps of 1, 2, 3 or more; +1 for connected or one-gap
    /// cards below a queen. Rounded up. From -1 (72 offsuit) to 20 (aces).
    /// </summary>
    public static int ChenScore(Card a, Card b)
    {
        int high = Math.Max(a.Rank, b.Rank);
        int low = Math.Min(a.Rank, b.Rank);
        double score = CardPoints(high);
        if (high == low)
        {
            return (int)Math.Ceiling(Math.Max(5, score * 2));
        }

        if (a.Suit == b.Suit)
        {
            score += 2;
        }

        int gap = high - low - 1;
        score -= gap switch
        {
            0 => 0,
            1 => 1,
            2 => 2,
            3 => 4,
            _ => 5,
        };
        if (gap <= 1 && high < 10)
        {
            score += 1;
        }

        return (int)Math.Ceiling(score);
    }

    /// <summary>
    /// Pre-flop score of an Omaha hand, brought near the Chen scale: the best Chen score of two of the four cards,
    /// plus 2 for a double-suited hand (1 for single-suited), plus 2 for four cards within five ranks, minus 4 when
    /// three or four cards share a rank (they cannot all play), minus 4 overall (four cards always find a decent
    /// pair among them).
    /// </summary>
    public static int OmahaScore(IReadOnlyList<Card> hole)
    {
        int best = int.MinValue;
        for (int i = 0; i < hole.Count; i++)
        {
            for (int j = i + 1; j < hole.Count; j++)
            {
                best = Math.Max(best, ChenScore(hole[i], hole[j]));
            }
        }

        Span<int> suits = stackalloc int[4];
        Span<int> ranks = stackalloc int[13];
        int lowest = 12;
        int highest = 0;
        foreach (Card card in hole)
        {
            suits[card.Suit]++;
            ranks[card.Rank]++;
            lowest = Math.Min(lowest, card.Rank);
            highest = Math.Max(highest, card.Rank);
        }

        int suitedPairs = 0;
        foreach (int count in suits)
        {
            if (count >= 2)
            {
                suitedPairs++;
            }
        }

        int score = best - 4 + (suitedPairs >= 2 ? 2 : suitedPairs);
        if (highest - lowest <= 4)
        {
            score += 2;
        }

        foreach (int count in ranks)
        {
            if (count >= 3)
            {
                score -= 4;
            }
        }

        return score;
    }

    /// <summary>
    /// The share of the pot the hand would win against <paramref name="opponents"/> random hands, with the board
    /// completed at random: wins count 1, splits their share. Uses the policy's sample size and random source.
    /// </summary>
    public double Equity(GameVariant variant, IReadOnlyList<Card> hole, IReadOnlyList<Card> board, int opponents)
    {
        int holeCount = variant == GameVariant.Omaha ? 4 : 2;
        if (hole.Count != holeCount || board.Count > 5 || opponents < 1)
        {
            throw new ArgumentException("Hole cards, board or opponents do not fit the game.");
        }

        opponents = Math.Min(opponents, 8);
        Span<ulong> mine = stackalloc ulong[4];
        ulong known = 0;
        for (int i = 0; i < hole.Count; i++)
        {
            mine[i] = hole[i].Bit;
            known |= mine[i];
        }

        Span<ulong> boardBits = stackalloc ulong[5];
        for (int i = 0; i < board.Count; i++)
        {
            boardBits[i] = board[i].Bit;
            known |= boardBits[i];
        }

        Span<ulong> unseen = stackalloc ulong[52];
        int unseenCount = 0;
        for (int i = 0; i < 52; i++)
        {
            ulong bit = new Card(i).Bit;
            if ((known & bit) == 0)
            {
                unseen[unseenCount++] = bit;
            }
        }

        int missing = 5 - board.Count;
        int needed = missing + opponents * holeCount;
        Span<ulong> theirs = stackalloc ulong[4];
        double won = 0;
        for (int sample = 0; sample < _samples; sample++)
        {
            // Partial Fisher-Yates: the first `needed` unseen cards become a random draw.
            for (int i = 0; i < needed; i++)
            {
                int j = i + _random.Next(unseenCount - i);
                (unseen[i], unseen[j]) = (unseen[j], unseen[i]);
            }

            for (int i = 0; i < missing; i++)
            {
                boardBits[board.Count + i] = unseen[i];
            }

            int myValue = Strength(variant, mine[..holeCount], boardBits);
            int ties = 0;
            bool beaten = false;
            int next = missing;
            for (int o = 0; o < opponents && !beaten; o++)
            {
                for (int k = 0; k < holeCount; k++)
                {
                    theirs[k] = unseen[next++];
                }

                int value = Strength(variant, theirs[..holeCount], boardBits);
                if (value > myValue)
                {
                    beaten = true;
                }
                else if (value == myValue)
                {
                    ties++;
                }
            }

            if (!beaten)
            {
                won += 1.0 / (ties + 1);
            }
        }

        return won / _samples;
    }

    private static int Strength(GameVariant variant, ReadOnlySpan<ulong> hole, ReadOnlySpan<ulong> board)
    {
        if (variant == GameVariant.Omaha)
        {
            return HandEvaluator.OmahaStrength(hole, board);
        }

        ulong set = board[0] | board[1] | board[2] | board[3] | board[4];
        foreach (ulong card in hole)
        {
            set |= card;
        }

        return HandEvaluator.Strength(set);
    }

    private static double CardPoints(int rank) => rank switch
    {
        12 => 10,
        11 => 8,
        10 => 7,
        9 => 6,
        _ => (rank + 2) / 2.0,
    };

    private PlayerDecision DecidePreflop(BotView view)
    {
        TurnStarted turn = view.Turn;
        int score = view.Variant == GameVariant.Omaha
            ? OmahaScore(view.HoleCards)
            : ChenScore(view.HoleCards[0], view.HoleCards[1]);

        // A little variety, and looser play with few players.
        score += _random.Next(3) - 1;
        if (view.PlayersDealtIn <= 3)
        {
            score += 2;
        }
        else if (view.PlayersDealtIn <= 6)
        {
            score += 1;
        }

        long bb = Math.Max(1, view.BigBlind);
        double callInBlinds = (double)turn.ToCall / bb;
        double stackShare = (double)turn.ToCall / Math.Max(1, view.Stack + view.Bet);

        if (view.RaisesThisStreet == 0)
        {
            if (score >= 10)
            {
                // Three big blinds, one more for each player who limped in.
                int limpers = Math.Max(0, view.Opponents - view.PlayersToActAfter);
                return RaiseOrCall(view, bb * (3 + limpers));
            }

            if (score >= 6 || (score >= 4 && callInBlinds <= 0.5))
            {
                return CheckOrCall(turn);
            }

            return CheckOrFold(turn);
        }

        if (score >= 16 || (score >= 12 && view.RaisesThisStreet < 2))
        {
            return RaiseOrCall(view, turn.CurrentBet * 3);
        }

        if ((score >= 10 && stackShare <= 0.25)
            || (score >= 8 && stackShare <= 0.1 && view.RaisesThisStreet < 2)
            || (score >= 6 && callInBlinds <= 3))
        {
            return CheckOrCall(turn);
        }

        return CheckOrFold(turn);
    }

    private PlayerDecision DecidePostflop(BotView view)
    {
        TurnStarted turn = view.Turn;
        double equity = Equity(view.Variant, view.HoleCards, view.Board, Math.Max(1, view.Opponents));
        long pot = turn.Pot;
        double potOdds = turn.ToCall == 0 ? 0 : (double)turn.ToCall / (pot + turn.ToCall);
        int roll = _random.Next(100);

        // Against random cards the equity is too kind: players who bet or raised tend to hold more.
        double wary = equity - 0.05 * view.RaisesThisStreet;

        // Strong: bet or raise for value. The bar rises with each raise already made on this street.
        double valueBar = 0.66 + 0.08 * view.RaisesThisStreet;
        if (wary >= valueBar && turn.CanRaise && (view.RaisesThisStreet < 3 || equity >= 0.9))
        {
            double fraction = equity >= 0.85 ? 1.0 : 0.6;
            long target = turn.ToCall == 0
                ? (long)(pot * fraction)
                : turn.CurrentBet + (long)((pot + turn.ToCall) * fraction);
            return RaiseOrCall(view, target);
        }

        if (turn.CanCheck)
        {
            // An occasional bluff at a small field; otherwise take the free card.
            if (turn.CanRaise && view.Opponents <= 2 && roll < 8)
            {
                return RaiseOrCall(view, pot / 2);
            }

            return PlayerDecision.Check;
        }

        if (wary >= potOdds + 0.1 || (roll < 4 && potOdds < 0.25))
        {
            return PlayerDecision.Call;
        }

        return PlayerDecision.Fold;
    }

    /// <summary>A raise to about <paramref name="target"/> within the turn's limits, or a call when raising is not possible.</summary>
    private static PlayerDecision RaiseOrCall(BotView view, long target)
    {
        TurnStarted turn = view.Turn;
        if (!turn.CanRaise)
        {
            return CheckOrCall(turn);
        }

        long step = Math.Max(1, view.BigBlind / 2);
        long amount = target / step * step;
        amount = Math.Clamp(amount, turn.MinRaiseTo, turn.MaxRaiseTo);

        // Committing most of the stack: go all in instead.
        if (amount * 10 >= turn.MaxRaiseTo * 7)
        {
            amount = turn.MaxRaiseTo;
        }

        return PlayerDecision.Raise(amount);
    }

    private static PlayerDecision CheckOrCall(TurnStarted turn) =>
        turn.CanCheck ? PlayerDecision.Check : PlayerDecision.Call;

    private static PlayerDecision CheckOrFold(TurnStarted turn) =>
        turn.CanCheck ? PlayerDecision.Check : PlayerDecision.Fold;
}

/// <summary>Names for bots: ASCII letters, digits and "_", 6 to 20 characters, like a login.</summary>
public static class BotNames
{
    private static readonly string[] Names =
    [
        "Zeca_Mineiro", "TiaNeide", "Joca_Ribeiro", "Marcao_RJ", "DonaFlora", "Tonho_Lisboa",
        "Bira_Santos", "Guto_BH", "Chicao_SP", "Rosinha_SP", "Pedrao77", "Juju_Poker",
        "Nando_Rocha", "Biluca", "Careca_Ace", "Dudu_Blefe", "Fefa_Flush", "Gugu_Gomes",
        "Lelo_Lima", "Manezinho", "Nina_Sorte", "Quinzinho", "Rafa_River", "Sandrinha",
        "Tatu_Sortudo", "Vavazinho", "Xande_Turn", "Zezinho_99", "Ritinha_Rio", "Beto_Bluff",
    ];

    /// <summary>All bot names.</summary>
    public static IReadOnlyList<string> All => Names;

    /// <summary>
    /// A random name not in <paramref name="taken"/> (compared without case); when all are taken, a name with a
    /// number appended.
    /// </summary>
    public static string Pick(IRandomSource random, IEnumerable<string> taken)
    {
        ArgumentNullException.ThrowIfNull(random);
        var used = new HashSet<string>(taken, StringComparer.OrdinalIgnoreCase);
        var free = Names.Where(n => !used.Contains(n)).ToArray();
        if (free.Length > 0)
        {
            return free[random.Next(free.Length)];
        }

        for (int suffix = 2; ; suffix++)
        {
            string name = Names[random.Next(Names.Length)];
            string candidate = name.Length + suffix.ToString().Length <= 20 ? name + suffix : name[..(20 - suffix.ToString().Length)] + suffix;
            if (!used.Contains(candidate))
            {
                return candidate;
            }
        }
    }
}
