using System.Net;

namespace Fichas.Room.Login;

/// <summary>
/// The signed-in login sessions, by account. An account may be signed in on several connections at once
/// (a second device); they are kept in the order they signed in, the newest last.
/// </summary>
internal sealed class SessionRegistry
{
    private readonly Lock _gate = new();
    private readonly Dictionary<long, List<LoginSession>> _byAccount = [];

    public void Add(LoginSession session, long accountId)
    {
        lock (_gate)
        {
            if (!_byAccount.TryGetValue(accountId, out var list))
                _byAccount[accountId] = list = [];
            if (!list.Contains(session))
                list.Add(session);
        }
    }

    public void Remove(LoginSession session, long accountId)
    {
        lock (_gate)
        {
            if (!_byAccount.TryGetValue(accountId, out var list))
                return;
            list.Remove(session);
            if (list.Count == 0)
                _byAccount.Remove(accountId);
        }
    }

    /// <summary>The account's live sessions, oldest first.</summary>
    public IReadOnlyList<LoginSession> Of(long accountId)
    {
        lock (_gate)
            return _byAccount.TryGetValue(accountId, out var list) ? [.. list] : [];
    }

    /// <summary>The session that signed in last for the account, or null.</summary>
    public LoginSession? Latest(long accountId)
    {
        lock (_gate)
            return _byAccount.TryGetValue(accountId, out var list) && list.Count > 0 ? list[^1] : null;
    }

    /// <summary>The newest session of the account signed in from <paramref name="address"/>, or null.</summary>
    public LoginSession? LatestFrom(long accountId, IPAddress address)
    {
        if (address.IsIPv4MappedToIPv6)
            address = address.MapToIPv4();
        lock (_gate)
            return _byAccount.TryGetValue(accountId, out var list) ? list.LastOrDefault(s => s.RemoteAddress.Equals(address)) : null;
    }

    /// <summary>True when the account has a live session other than <paramref name="except"/>.</summary>
    public bool HasOther(long accountId, LoginSession except)
    {
        lock (_gate)
            return _byAccount.TryGetValue(accountId, out var list) && list.Any(s => !ReferenceEquals(s, except));
    }

    /// <summary>
    /// True when the account is signed in on a login connection from <paramref name="address"/>: a table
    /// connection that names this account must come from where the account signed in.
    /// </summary>
    public bool IsSignedInFrom(long accountId, IPAddress address)
    {
        if (address.IsIPv4MappedToIPv6)
            address = address.MapToIPv4();
        lock (_gate)
            return _byAccount.TryGetValue(accountId, out var list) && list.Any(s => s.RemoteAddress.Equals(address));
    }

    /// <summary>Removes and returns every session of the account but <paramref name="keep"/>.</summary>
    public IReadOnlyList<LoginSession> DetachOthers(long accountId, LoginSession? keep)
    {
        lock (_gate)
        {
            if (!_byAccount.TryGetValue(accountId, out var list))
                return [];
            var others = list.Where(s => !ReferenceEquals(s, keep)).ToList();
            list.RemoveAll(s => !ReferenceEquals(s, keep));
            if (list.Count == 0)
                _byAccount.Remove(accountId);
            return others;
        }
    }

    public int Count
    {
        get
        {
            lock (_gate)
                return _byAccount.Values.Sum(l => l.Count);
        }
    }
}
