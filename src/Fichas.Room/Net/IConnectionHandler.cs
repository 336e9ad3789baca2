using Fichas.Room.Wire;

namespace Fichas.Room.Net;

/// <summary>
/// What a connection does with its messages once its first message has decided its role (login or
/// table). The connection's reader calls <see cref="HandleAsync"/> for every message in order, one at a
/// time, the first one included; a handler may take its time (a throttled login waits) without holding up
/// any other connection. Exceptions are logged by the connection, which stays usable.
/// </summary>
internal interface IConnectionHandler
{
    ValueTask HandleAsync(WireMessage message, CancellationToken cancel);

    /// <summary>The room is stopping; the connection will be closed after this (pending sends still go out).</summary>
    void OnRoomStopping()
    {
    }

    /// <summary>The connection is closed (by the peer, by the room, or after a fault). Called once.</summary>
    void OnClosed();
}
