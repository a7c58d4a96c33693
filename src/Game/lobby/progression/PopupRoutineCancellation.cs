namespace Game.Lobby.Progression;

/// <summary>
/// The cancellation of a popup's timed routines: <see cref="Restart"/> gives a token for the routines of one showing,
/// <see cref="Stop"/> ends them quietly (hide, escape, destruction). Main thread.
/// </summary>
public sealed class PopupRoutineCancellation
{
    private CancellationTokenSource? _source;

    public bool IsRunning => _source is not null;

    public CancellationToken Restart()
    {
        Stop();
        _source = new CancellationTokenSource();
        return _source.Token;
    }

    public CancellationToken Token => _source?.Token ?? new CancellationToken(true);

    public void Stop()
    {
        var source = _source;
        _source = null;
        if (source is null) return;
        source.Cancel();
        source.Dispose();
    }
}
