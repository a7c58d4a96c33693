using Game.ClientState;
using Game.Protocol.Enums;

namespace Game.Lobby;

// The lobby's notice popups that the lobby scene opens in its sequence and entry check. Stand-ins for the lobby
// shell's popups: each says what the client state holds, and OK closes it.

/// <summary>Missions or achievements completed since the last visit.</summary>
public sealed class UIPopupMissionCompleteNotice : LobbyNoticePopup
{
    public override string Title => "Mission complete";

    public override string Message()
    {
        var done = ContentsInstanceDataManager.ProgressNoticeDatas.ComplateValues;
        if (done is not { Count: > 0 }) return string.Empty;
        var first = done[0].ContentsText;
        return done.Count == 1 ? first : $"{first}\nand {done.Count - 1} more";
    }
}
