using Fichas.Room.Tables;
using Fichas.Room.Wire;

namespace Fichas.Room;

public sealed partial class RoomServer
{
    partial void OnStarting(RoomContext context)
    {
        var hall = new TableHall(context);
        context.Hall = hall;
        context.TableHost = hall;
    }

    /// <summary>
    /// The tables stop dealing (a hand in the middle stays unfinished) and every stake goes back to its
    /// balance: what a player had when the last finished hand ended, chips of the unfinished hand included.
    /// </summary>
    partial void OnStopping(RoomContext context)
    {
        context.Hall?.Stop();
        try
        {
            var stakes = context.Storage.ReturnAllStakes();
            if (stakes.Count > 0)
                _log.Line("Dinheiro nas mesas devolvido aos saldos: " + stakes.Count + " lugar(es), " +
                          Money.ToWire(stakes.Sum(s => s.AmountCents)));
        }
        catch (Exception ex)
        {
            _log.Line("Erro ao devolver o dinheiro das mesas (devolvido no proximo inicio): " + ex.Message);
        }
    }

    /// <summary>
    /// Ends the room as a crash would: the tables stop where they are, connections are cut, and the
    /// database is closed with no money moved, so that the next start on the same file has to put everything
    /// right. For tests of that recovery.
    /// </summary>
    internal async Task KillAsync()
    {
        await _lifecycle.WaitAsync();
        try
        {
            if (!_started || _stopped)
                return;
            _stopped = true;
            _context?.Hall?.Stop();
            foreach (var c in _connections.Values)
                c.Abort();
            _stopping.Cancel();
            try
            {
                _listener?.Stop();
            }
            catch (System.Net.Sockets.SocketException)
            {
            }
            if (_acceptLoop is not null)
                await _acceptLoop;
            foreach (var c in _connections.Values)
                c.Abort();
            var open = _connections.Values.Select(c => c.Completion).ToArray();
            await Task.WhenAny(Task.WhenAll(open), Task.Delay(TimeSpan.FromSeconds(5)));
            await CleanUpAsync();
            _log.Line("Sala derrubada sem encerramento");
        }
        finally
        {
            _lifecycle.Release();
        }
    }
}
