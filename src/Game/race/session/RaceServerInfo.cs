using Game.Protocol.Data;
using Game.Protocol.Enums;
using Game.Protocol.Packet;

namespace Game.Race.Session;

/// <summary>The server's facts of a race to set up (<see cref="RaceStorage.Initialize(RaceServerInfo, Game.DataTables.DataTableManager?)"/>).</summary>
public sealed class RaceServerInfo
{
    public long RoomID;
    public int RaceModeSN;
    public int RaceTrackSN;

    /// <summary>The room master's account, the room chief.</summary>
    public long ChiefNo;

    /// <summary>The race was set up from a custom race room: its race type, match type and laps come from the room.</summary>
    public bool IsCustomRace;
    public RaceType RaceType;
    public RaceMatchType MatchType;
    public byte LapCount;
    public List<BattleUserInfo> UserList = [];
    public List<CubeCreateInfo> StartingItemBoxes = [];
    public int TimeAttackCointIdBegin;
    public int TimeAttackCointIdEnd;

    /// <summary>The facts of the track information notice; a custom race when it carries the room's custom data.</summary>
    public static RaceServerInfo From(NotifyTrackInfo notify)
    {
        ArgumentNullException.ThrowIfNull(notify);
        var info = new RaceServerInfo
        {
            RoomID = notify.RoomID,
            RaceModeSN = notify.RaceModeSN,
            RaceTrackSN = notify.RaceTrackID,
            ChiefNo = notify.MasterAccountSN,
            UserList = notify.BattleUserInfo,
            StartingItemBoxes = notify.Cubes,
            TimeAttackCointIdBegin = notify.TimeAttackCointIdBegin,
            TimeAttackCointIdEnd = notify.TimeAttackCointIdEnd,
        };
        if (notify.TrackCustomData is { } custom)
        {
            info.IsCustomRace = true;
            info.RaceType = custom.RaceType;
            info.MatchType = custom.MatchType;
            info.LapCount = custom.LapCount;
        }

        return info;
    }
}
