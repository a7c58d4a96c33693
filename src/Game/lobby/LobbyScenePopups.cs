using Game.ClientState;
using Game.Protocol.Enums;

namespace Game.Lobby;

// The lobby's notice popups that the lobby scene opens in its sequence and entry check. Stand-ins for the lobby
// shell's popups: each says what the client state holds, and OK closes it.

/// <summary>The player's daily rank rose since the last check.</summary>
public sealed class UIPopupDailyRankingChange : LobbyNoticePopup
{
    public override string Title => "Daily ranking";

    public override string Message()
    {
        var rank = UserData.Instance.DailyRank;
        var passed = rank.GetLowerRankedUser()?.UserProfile.Nickname;
        var line = rank.PrevRank > 0 ? $"Rank {rank.PrevRank} → {rank.CurrRank}" : $"Rank {rank.CurrRank}";
        return string.IsNullOrEmpty(passed) ? line : $"{line}\nYou passed {passed}";
    }
}
