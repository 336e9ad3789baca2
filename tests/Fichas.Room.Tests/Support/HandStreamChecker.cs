using System.Globalization;
using System.Text.RegularExpressions;

namespace Fichas.Room.Tests.Support;

/// <summary>
/// Follows everything one table connection receives and fails the test at the first message that is out of
/// the room's order for a hand, or badly formed:
/// deal, blnc per seat, sbld, bbld, clbl, pdcs, card per seat dealt in (the own cards only to their owner);
/// then turns (actp to the player / acto to the others, a repeated prompt after clbl, a time-out's
/// actk|actf + sit-out notice or acso) each followed by rec? seat, bets, blnc, pots (and clbl to the actor);
/// at the end of a round bets 0.00 per seat with a bet, pots, clbl; flop, turn, rive; an uncalled bet back
/// (bets, blnc) before the round closes; then pots (what is shared out), the cards shown, swin per pot won,
/// and clnt. Messages that answer the player or tell of the seats (busy, extp, acso, chat, seat options)
/// may come between hands; a few may come during one (see <see cref="OutOfHand"/>).
/// </summary>
internal sealed partial class HandStreamChecker
{
    private enum Phase
    {
        Between,
        Stacks,
        SmallBlind,
        BigBlind,
        DealClear,
        Pdcs,
        Dealing,
        Betting,
        ActionTail,
        Uncalled,
        Clearing,
        ClearingClbl,
        RoundOver,
        Showdown,
    }

    private readonly int _seats;
    private readonly int _holeCards;
    private readonly List<string> _recent = [];
    private Phase _phase = Phase.Between;
    private int _awaiting = -1;
    private bool _promptAfterClbl;
    private bool _timeoutNotice;
    private int _tailSeat = -1;
    private int _tailStep;
    private bool _tailOutOfTurn;
    private int _pendingBetsSeat = -1;
    private int _boardCount;
    private bool _streetDealt;
    private long _potTotal;
    private long _swinSum;
    private bool _sawSwin;
    private int _expectBlncAfterBusy = -1;
    private long _lastHandId;
    private readonly HashSet<int> _dealtSeats = [];
    private readonly HashSet<string> _seenCards = [];

    public HandStreamChecker(int seats, int holeCards, int mySeat)
    {
        _seats = seats;
        _holeCards = holeCards;
        MySeat = mySeat;
    }

    public int MySeat { get; }

    /// <summary>Hands seen from "deal" to "clnt".</summary>
    public int HandsCompleted { get; private set; }

    public bool InHand => _phase != Phase.Between;

    /// <summary>True once the room has sat this player out (a time-out or an option), until cards are dealt to the seat again.</summary>
    public bool SittingOut { get; private set; }

    public long CurrentHandId => _lastHandId;

    /// <summary>The own stack as the room last told it ("blnc" for the own seat).</summary>
    public long MyStack { get; private set; }

    /// <summary>The own stack at the start of the current (or last) hand, before the blinds.</summary>
    public long MyStackAtDeal { get; private set; }

    /// <summary>The own cards dealt in the current (or last) hand, or "" when not dealt in.</summary>
    public string MyCards { get; private set; } = "";

    /// <summary>Per hand id: the own cards dealt.</summary>
    public Dictionary<long, string> MyCardsByHand { get; } = [];

    /// <summary>Per hand id: the cards shown at showdown, by seat.</summary>
    public Dictionary<long, Dictionary<int, string>> ShownByHand { get; } = [];

    /// <summary>Per hand id: the seats dealt in.</summary>
    public Dictionary<long, HashSet<int>> DealtByHand { get; } = [];

    /// <summary>Per hand id: the "swin" amounts by seat.</summary>
    public Dictionary<long, Dictionary<int, long>> WonByHand { get; } = [];

    /// <summary>The last turn prompt for this player ("actp" with a four-letter word), null once answered or cleared.</summary>
    public Prompt? OpenPrompt { get; private set; }

    public sealed record Prompt(string Word, long Min, long Max, long Pot, double Seconds);

    /// <summary>Chat lines received ("rgct", "rsct"), since the last "clct".</summary>
    public List<string> Chat { get; } = [];

    /// <summary>History answers received ("hbrd" ... "rlhd").</summary>
    public List<string> History { get; } = [];

    /// <summary>Seat option echoes received ("rrba", "rsnh", "rsnb", "rwfb").</summary>
    public List<string> Echoes { get; } = [];

    /// <summary>Every message fed, in order.</summary>
    public List<string> All { get; } = [];

    public void Feed(string message)
    {
        All.Add(message);
        _recent.Add(message);
        if (_recent.Count > 40)
            _recent.RemoveAt(0);
        Handle(message);
    }

    private void Fail(string why) =>
        Assert.Fail("Mensagem fora de ordem ou mal formada (" + why + ") na fase " + _phase + " do lugar " + MySeat +
                    ". Ultimas mensagens:\n" + string.Join("\n", _recent));

    private void Handle(string m)
    {
        var code = m.Length >= 4 ? m[..4] : m;
        var p = m.Length > 4 ? m[4..] : "";
        if (OutOfHand(code, p))
            return;
        switch (_phase)
        {
            case Phase.Between:
                Expect(code == "deal", "esperava deal");
                var handId = long.Parse(p[1..], CultureInfo.InvariantCulture);
                Expect(Seat(p) >= 0 && handId > _lastHandId, "deal: lugar e id crescente");
                _lastHandId = handId;
                _phase = Phase.Stacks;
                _boardCount = 0;
                _potTotal = 0;
                _swinSum = 0;
                _sawSwin = false;
                _dealtSeats.Clear();
                _seenCards.Clear();
                MyCards = "";
                DealtByHand[handId] = [];
                ShownByHand[handId] = [];
                WonByHand[handId] = [];
                return;
            case Phase.Stacks:
                if (code == "blnc")
                {
                    var (seat, amount) = SeatAmount(p);
                    if (seat == MySeat)
                        MyStack = MyStackAtDeal = amount;
                    return;
                }
                Expect(code == "sbld", "depois dos blnc esperava sbld");
                Blind(p);
                _phase = Phase.SmallBlind;
                return;
            case Phase.SmallBlind:
                Expect(code == "bbld", "esperava bbld");
                Blind(p);
                _phase = Phase.BigBlind;
                return;
            case Phase.BigBlind:
                Expect(m == "clbl", "esperava clbl depois dos blinds");
                _phase = Phase.Pdcs;
                return;
            case Phase.Pdcs:
                Expect(m == "pdcs", "esperava pdcs");
                _phase = Phase.Dealing;
                return;
            case Phase.Dealing:
                if (code == "card")
                {
                    var seat = Seat(p);
                    var cards = p[1..];
                    Expect(_dealtSeats.Add(seat), "card repetido para o lugar " + seat);
                    DealtByHand[_lastHandId].Add(seat);
                    if (seat == MySeat)
                    {
                        ExpectCards(cards, _holeCards);
                        MyCards = cards;
                        MyCardsByHand[_lastHandId] = cards;
                        SittingOut = false;
                    }
                    else
                    {
                        Expect(cards.Length == 0, "cartas de outro lugar (" + seat + ") mostradas na distribuicao");
                    }
                    return;
                }
                Expect(_dealtSeats.Count >= 2, "mao com menos de dois lugares");
                _phase = Phase.Betting;
                Handle(m);
                return;
            case Phase.Betting:
                Betting(m, code, p);
                return;
            case Phase.ActionTail:
                ActionTail(m, code, p);
                return;
            case Phase.Uncalled:
                // After a "bets" outside an action: "blnc" of that seat (an uncalled bet back), or more of the round's clearing.
                if (code == "blnc")
                {
                    var (seat, amount) = SeatAmount(p);
                    Expect(seat == _pendingBetsSeat, "blnc de outro lugar depois de aposta devolvida");
                    if (seat == MySeat)
                        MyStack = amount;
                    _pendingBetsSeat = -1;
                    _phase = Phase.Clearing;
                    return;
                }
                _phase = Phase.Clearing;
                Handle(m);
                return;
            case Phase.Clearing:
                if (code == "bets")
                {
                    var (_, amount) = SeatAmount(p);
                    Expect(amount == 0, "fim da rodada: bets deve ser 0.00");
                    return;
                }
                Expect(code == "pots", "fim da rodada: esperava pots");
                Amount(p);
                _phase = Phase.ClearingClbl;
                return;
            case Phase.ClearingClbl:
                Expect(m == "clbl", "fim da rodada: esperava clbl");
                _phase = Phase.RoundOver;
                _streetDealt = false;
                return;
            case Phase.RoundOver:
                if (code is "flop" or "turn" or "rive")
                {
                    Board(code, p);
                    _streetDealt = true;
                    return;
                }
                if (code == "pots")
                {
                    _potTotal = Amount(p);
                    _phase = Phase.Showdown;
                    return;
                }
                Expect(_streetDealt, "rodada nova sem carta nova na mesa");
                _phase = Phase.Betting;
                Handle(m);
                return;
            case Phase.Showdown:
                Showdown(m, code, p);
                return;
        }
    }

    private void Betting(string m, string code, string p)
    {
        if (m == "clbl")
        {
            // Only a repeated prompt begins with clbl here.
            Expect(!_promptAfterClbl, "dois clbl seguidos");
            _promptAfterClbl = true;
            return;
        }
        if (_promptAfterClbl)
            Expect(code == "actp" && p.Length > 4 && p[4] == ';', "clbl na rodada so antes de um actp");
        _promptAfterClbl = false;
        switch (code)
        {
            case "actp" when p.StartsWith("sittout;tout;", StringComparison.Ordinal):
                Expect(_timeoutNotice && _awaiting == MySeat, "aviso de tempo esgotado fora de lugar");
                _timeoutNotice = false;
                SittingOut = true;
                return;
            case "actp":
                ParsePrompt(p);
                Expect(_awaiting == -1 || _awaiting == MySeat, "actp durante a vez de outro");
                _awaiting = MySeat;
                return;
            case "acto":
            {
                var f = p.Split(';');
                Expect(f.Length == 2 && f[0].Length == 1 && SecondsRegex().IsMatch(f[1]), "acto mal formado");
                var seat = Seat(f[0]);
                Expect(seat != MySeat, "acto com o proprio lugar");
                Expect(_dealtSeats.Contains(seat), "acto de lugar fora da mao");
                _awaiting = seat;
                return;
            }
            case "actk" or "actf" when p.Length == 0:
                Expect(_awaiting == MySeat && OpenPrompt is not null, "actk/actf do servidor sem vez do jogador");
                _timeoutNotice = true;
                OpenPrompt = null;
                return;
            case "acso":
                Expect(Seat(p) == _awaiting && _awaiting != MySeat, "acso durante a mao so no tempo esgotado de quem joga");
                return;
            case "recf" or "reck" or "recc" or "recr":
            {
                Expect(!_timeoutNotice, "acao sem o aviso de lugar de fora depois do tempo esgotado");
                var seat = Seat(p);
                Expect(p.Length == 1, "rec? com mais que o lugar");
                var onTurn = seat == _awaiting || (_awaiting == -1 && seat == MySeat && SittingOut);
                Expect(onTurn || code == "recf", code + " de quem nao tinha a vez: " + seat);
                Expect(_dealtSeats.Contains(seat), "acao de lugar fora da mao");
                _tailOutOfTurn = !onTurn;
                _tailSeat = seat;
                _tailStep = 0;
                if (seat == MySeat)
                    OpenPrompt = null;
                _phase = Phase.ActionTail;
                return;
            }
            case "bets":
            {
                var (seat, _) = SeatAmount(p);
                _pendingBetsSeat = seat;
                _awaiting = -1;
                _phase = Phase.Uncalled;
                return;
            }
            case "pots":
                // A round in which nobody bet closes with pots and clbl only.
                Amount(p);
                _awaiting = -1;
                _phase = Phase.ClearingClbl;
                return;
            default:
                Fail("inesperada durante as apostas: " + m);
                return;
        }
    }

    private void ActionTail(string m, string code, string p)
    {
        switch (_tailStep)
        {
            case 0:
                Expect(code == "bets" && SeatAmount(p).Seat == _tailSeat, "depois da acao esperava bets do mesmo lugar");
                _tailStep++;
                return;
            case 1:
            {
                Expect(code == "blnc", "depois de bets esperava blnc");
                var (seat, amount) = SeatAmount(p);
                Expect(seat == _tailSeat, "blnc de outro lugar");
                if (seat == MySeat)
                    MyStack = amount;
                _tailStep++;
                return;
            }
            case 2:
                Expect(code == "pots", "depois de blnc esperava pots");
                Amount(p);
                _tailStep++;
                if (_tailSeat != MySeat)
                    EndTail();
                return;
            default:
                Expect(m == "clbl", "quem agiu recebe clbl");
                EndTail();
                return;
        }
    }

    private void EndTail()
    {
        if (!_tailOutOfTurn)
            _awaiting = -1;
        _phase = Phase.Betting;
    }

    private void Showdown(string m, string code, string p)
    {
        switch (code)
        {
            case "card":
            {
                Expect(!_sawSwin, "cartas mostradas depois de swin");
                var seat = Seat(p);
                ExpectCards(p[1..], _holeCards);
                Expect(_dealtSeats.Contains(seat), "cartas mostradas de lugar fora da mao");
                if (seat == MySeat)
                    Expect(p[1..] == MyCards, "as proprias cartas mostradas diferem das recebidas");
                ShownByHand[_lastHandId][seat] = p[1..];
                return;
            }
            case "swin":
            {
                var (seat, amount) = SeatAmount(p);
                Expect(amount > 0, "swin sem valor");
                _swinSum += amount;
                _sawSwin = true;
                var won = WonByHand[_lastHandId];
                won[seat] = won.GetValueOrDefault(seat) + amount;
                if (seat == MySeat)
                    MyStack += amount;
                return;
            }
            case "blnc":
            {
                // A stack topped up by auto-rebuy, or a bot's new chips, once the pots are paid.
                Expect(_sawSwin, "blnc antes do pagamento");
                var (seat, amount) = SeatAmount(p);
                if (seat == MySeat)
                    MyStack = amount;
                return;
            }
            default:
                Expect(m == "clnt", "esperava clnt no fim da mao");
                Expect(_sawSwin, "mao sem swin");
                Expect(_swinSum == _potTotal, "swin somam " + _swinSum + " e o pote era " + _potTotal);
                HandsCompleted++;
                _phase = Phase.Between;
                _awaiting = -1;
                OpenPrompt = null;
                return;
        }
    }

    /// <summary>Messages that answer the player or tell of the seats; true when handled.</summary>
    private bool OutOfHand(string code, string p)
    {
        switch (code)
        {
            case "rgct" or "rsct":
                Chat.Add(code + p);
                return true;
            case "hbrd" or "hdlr" or "husr" or "hsdw" or "hcrd" or "hwin" or "rlhp" or "rlhn" or "rlhd":
                History.Add(code + p);
                return true;
            case "clct":
                Chat.Clear();
                return true;
            case "rrba" or "rsnh" or "rsnb" or "rwfb":
                Echoes.Add(code + p);
                return true;
            case "rval":
                Expect(RvalRegex().IsMatch(p), "rval mal formado");
                return true;
            case "busy":
            {
                var semi = p.LastIndexOf(';');
                Expect(semi > 1, "busy mal formado");
                Seat(p);
                Amount(p[(semi + 1)..]);
                _expectBlncAfterBusy = Seat(p);
                return true;
            }
            case "extp":
                Expect(p.Length == 1, "extp mal formado");
                Seat(p);
                return true;
            case "exit":
                Expect(p.Length == 0, "exit mal formado");
                return true;
            case "blnc" when _expectBlncAfterBusy >= 0 && p.Length > 0 && p[0] - '0' == _expectBlncAfterBusy:
            {
                var (seat, amount) = SeatAmount(p);
                if (seat == MySeat)
                    MyStack = amount;
                _expectBlncAfterBusy = -1;
                return true;
            }
            case "actp" when p.StartsWith("sittout;clns;", StringComparison.Ordinal):
                SittingOut = true;
                return true;
        }
        if (_phase != Phase.Between)
            return false;
        switch (code)
        {
            case "acso":
                Expect(p.Length == 1, "acso mal formado");
                Seat(p);
                return true;
            case "blnc":
            {
                var (seat, amount) = SeatAmount(p);
                if (seat == MySeat)
                    MyStack = amount;
                return true;
            }
        }
        return false;
    }

    private void Blind(string p)
    {
        var (seat, amount) = SeatAmount(p);
        Expect(_dealtSeats.Count == 0, "blind depois das cartas");
        if (seat == MySeat)
            MyStack -= amount;
    }

    private void ParsePrompt(string p)
    {
        var f = p.Split(';');
        Expect(f.Length == 5 && f[0] is "chck" or "call", "actp mal formado: " + p);
        var min = Amount(f[1]);
        var max = Amount(f[2]);
        var pot = Amount(f[3]);
        Expect(SecondsRegex().IsMatch(f[4]), "actp: segundos mal formados");
        Expect(min <= max, "actp: minimo acima do maximo");
        Expect(max <= MyStack + 100_000_00, "actp: maximo absurdo");
        OpenPrompt = new Prompt(f[0], min, max, pot, double.Parse(f[4], CultureInfo.InvariantCulture));
    }

    private void Board(string code, string p)
    {
        var (count, after) = code switch
        {
            "flop" => (3, 0),
            "turn" => (1, 3),
            _ => (1, 4),
        };
        Expect(_boardCount == after, code + " fora de ordem");
        ExpectCards(p, count);
        _boardCount += count;
    }

    private void ExpectCards(string cards, int count)
    {
        Expect(cards.Length == count * 2 && CardsRegex().IsMatch(cards), "cartas mal formadas: \"" + cards + "\"");
        for (var i = 0; i < cards.Length; i += 2)
        {
            // A card seen twice in one hand is wrong, except one seen again when shown.
            var card = cards.Substring(i, 2);
            if (_phase != Phase.Showdown)
                Expect(_seenCards.Add(card), "carta repetida na mao: " + card);
        }
    }

    private int Seat(string p)
    {
        Expect(p.Length >= 1 && p[0] is >= '0' and <= '9' && p[0] - '0' < _seats, "lugar invalido em \"" + p + "\"");
        return p[0] - '0';
    }

    private (int Seat, long Amount) SeatAmount(string p) => (Seat(p), Amount(p[1..]));

    private long Amount(string text)
    {
        Expect(AmountRegex().IsMatch(text), "valor mal formado: \"" + text + "\"");
        return (long)(decimal.Parse(text, CultureInfo.InvariantCulture) * 100m);
    }

    private void Expect(bool condition, string why)
    {
        if (!condition)
            Fail(why);
    }

    [GeneratedRegex(@"^\d+\.\d{2}$")]
    private static partial Regex AmountRegex();

    [GeneratedRegex(@"^\d+(\.\d{1,2})?$")]
    private static partial Regex SecondsRegex();

    [GeneratedRegex(@"^([2-9TJQKA][cdhs])+$")]
    private static partial Regex CardsRegex();

    [GeneratedRegex(@"^\d+\.\d{2};\d+\.\d{2}$")]
    private static partial Regex RvalRegex();
}
