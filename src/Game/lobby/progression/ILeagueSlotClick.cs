using Engine;

namespace Game.Lobby.Progression;

/// <summary>What a rank row calls when it is tapped: its list index and its own rectangle.</summary>
public interface ILeagueSlotClick
{
    void OnClickSlot(int index, RectTransform cell);
}
