using Game.Protocol.Enums;
using Game.UI;

namespace Game.Lobby.RaceEntry;

/// <summary>What the matchmaking popup is opened with: the race mode row asked for, its type and match type, the track.</summary>
public sealed class UIPopupMatchRequestParam : UIPopupParameterBase
{
    /// <summary>The serial number of the race mode row asked for.</summary>
    public int RaceModeSN { get; set; }

    public RaceType RaceType { get; set; }

    public RaceMatchType RaceMatchType { get; set; }

    /// <summary>The track asked for; 0 when the opener names none.</summary>
    public int TrackSN { get; set; }

    /// <summary>Run whenever the popup is hidden; may be empty.</summary>
    public Action? HideAction { get; set; }

    public void Clear()
    {
        HideAction = null;
        RaceModeSN = 0;
        RaceType = RaceType.Item;
        RaceMatchType = RaceMatchType.Solo;
        TrackSN = 0;
    }
}
