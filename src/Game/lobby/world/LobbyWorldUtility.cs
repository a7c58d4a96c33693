using Game.ClientState;
using Game.DataTables;
using Game.Lobby.RaceEntry;
using Game.Protocol.Enums;

namespace Game.Lobby.World;

/// <summary>
/// What the lobby's world and menu HUDs share: the match request shortcut and the small widgets they embed (content
/// buttons with a red dot, their cached and slider variants, profile slots, a fold-out button group and the chat
/// button with the last chat line). Main thread.
/// </summary>
public static partial class LobbyWorldUtility
{
    /// <summary>Whether a contents kind is that race type (item, speed, time attack and practice each pair with their own).</summary>
    public static bool IsEquals(BattleContentsType contentsType, RaceType raceType) => (contentsType, raceType) switch
    {
        (BattleContentsType.Item, RaceType.Item) => true,
        (BattleContentsType.Speed, RaceType.Speed) => true,
        (BattleContentsType.TimeAttack, RaceType.TimeAttack) => true,
        (BattleContentsType.Practice, RaceType.Practice) => true,
        _ => false,
    };

    /// <summary>
    /// Opens the matchmaking popup for the first race mode row of an item or speed race of that match type, unless a
    /// matchmaking popup is open or the party may not go to a race; other contents kinds, or no such row, open nothing.
    /// </summary>
    public static void RequestPlayGame(BattleContentsType battleContentsType, RaceMatchType raceMatchType, int trackSN)
    {
        if (UIPopupMatchRequest.IsOpen || !ContentsInstanceDataManager.Party.IsPossibleGotoRace()) return;
        if (FindMode(battleContentsType, raceMatchType) is not { } row) return;
        UIPopupMatchRequest.Open(row.SerialNo, row.RaceType, row.RaceMatchType, trackSN);
    }

    /// <summary>The first race mode row of an item or speed race of that match type; none for other kinds.</summary>
    public static RaceModeDataTable? FindMode(BattleContentsType battleContentsType, RaceMatchType raceMatchType)
    {
        if (battleContentsType is not (BattleContentsType.Item or BattleContentsType.Speed)) return null;
        var rows = DataTableManager.Instance.GetDataTableList(nameof(RaceModeDataTable));
        return rows?.Find<RaceModeDataTable>(m => IsEquals(battleContentsType, m.RaceType) && m.RaceMatchType == raceMatchType);
    }
}
