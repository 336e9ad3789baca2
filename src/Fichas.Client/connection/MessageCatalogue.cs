namespace Fichas.Client.Connection;

/// <summary>
/// The codes the main scene understands, each with the one handler it names. Every subsystem registers its own
/// codes; a code may be registered once, and only a code of <see cref="Codes"/> (a misspelt code is a programming
/// error, caught at start-up). Handlers receive the payload (everything behind the four-letter code, the
/// terminator included) and the table index.
/// </summary>
public sealed class MessageCatalogue
{
    /// <summary>Every server-to-client code of the main scene, in the order the dispatcher compares them.</summary>
    public static readonly IReadOnlyList<string> Codes =
    [
        "rgtb", "ritb", "acto", "rtbl", "busy", "deal", "blnc", "card", "sbld", "bbld",
        "actp", "clbl", "pdcs", "acso", "bets", "flop", "pots", "recf", "actf", "actk",
        "reck", "recc", "recr", "hbrd", "hsdw", "hdlr", "husr", "hcrd", "hwin", "rlhp",
        "rlhn", "rlhd", "turn", "rive", "rval", "swin", "rsld", "rrba", "rsnh", "rsnb",
        "rwfb", "clnt", "extp", "exit", "setj", "mnok", "mnnk", "retj", "tbpl", "optb",
        "rtbt", "rtbb", "rtbp", "rtrs", "myps", "clct", "rsct", "rgct", "lgod", "svof",
        "errt",
    ];

    private static readonly Dictionary<string, int> Position =
        Codes.Select((code, i) => (code, i)).ToDictionary(p => p.code, p => p.i, StringComparer.Ordinal);

    private readonly Dictionary<string, Action<string, int>> handlers = new(StringComparer.Ordinal);

    /// <summary>A handler that reads the payload and works on the table index.</summary>
    public void Handle(string code, Action<string, int> handler)
    {
        ArgumentNullException.ThrowIfNull(handler);
        if (!Position.ContainsKey(code))
            throw new ArgumentException($"'{code}' is not a code of the main scene", nameof(code));
        if (!handlers.TryAdd(code, handler))
            throw new InvalidOperationException($"'{code}' already has a handler");
    }

    /// <summary>A handler that reads only the payload.</summary>
    public void HandlePayload(string code, Action<string> handler) => Handle(code, (payload, _) => handler(payload));

    /// <summary>A handler that works only on the table index.</summary>
    public void HandleTable(string code, Action<int> handler) => Handle(code, (_, table) => handler(table));

    /// <summary>A handler that needs neither the payload nor the table index.</summary>
    public void HandleCode(string code, Action handler) => Handle(code, (_, _) => handler());

    /// <summary>Puts a handler in place of whatever a code had (tests that watch one code).</summary>
    internal void Replace(string code, Action<string, int> handler)
    {
        if (!Position.ContainsKey(code))
            throw new ArgumentException($"'{code}' is not a code of the main scene", nameof(code));
        handlers[code] = handler;
    }

    public bool TryGet(string code, out Action<string, int> handler) => handlers.TryGetValue(code, out handler!);

    public bool IsHandled(string code) => handlers.ContainsKey(code);

    /// <summary>The codes that have a handler, in comparison order.</summary>
    public IEnumerable<string> HandledCodes => Codes.Where(handlers.ContainsKey);
}
