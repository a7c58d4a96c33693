namespace Game.Net.Quelnet;

public sealed partial class QNClient
{
    /// <summary>
    /// Records the server's reject. The TCP server closes the connection after it; a UDP link has no close of its
    /// own to carry that, so the client ends it itself and the close carries the reject.
    /// </summary>
    internal void OnReject(Reject reject)
    {
        CloseEventInfo = new CloseInfo(true, reject.ErrorCode);
        if (SocketMode == QNSocketMode.Udp && Session is { IsConnected: true } session) session.Close();
    }
}
