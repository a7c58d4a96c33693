using Game.Core;

namespace Game.ClientState;

/// <summary>Lobby page changes to make when the lobby is entered again, one per <see cref="Invoke"/>. Main thread only.</summary>
public sealed class JumpToPage
{
    private readonly Queue<(LobbyPageType Page, object? Param)> _reservationQueue = new();

    public bool IsReservation => _reservationQueue.Count > 0;

    public void Reservation(LobbyPageType page, object? paramValue) => _reservationQueue.Enqueue((page, paramValue));

    public void Clear() => _reservationQueue.Clear();

    /// <summary>Posts the oldest reservation as a page change; the others stay queued.</summary>
    public void Invoke()
    {
        if (!_reservationQueue.TryDequeue(out var next)) return;
        LobbyNotify.SendNotify(LobbyEvent.EventType.ChangePage, next.Page, next.Param);
    }
}
