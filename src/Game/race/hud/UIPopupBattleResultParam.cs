using Game.Race.Session;
using Game.UI;

namespace Game.Race.Hud;

/// <summary>The race event the result popup handles when it is shown.</summary>
public sealed class UIPopupBattleResultParam : UIPopupParameterBase
{
    public RaceEvent? raceEvent;

    public UIPopupBattleResultParam() { }

    public UIPopupBattleResultParam(RaceEvent? raceEvent) => this.raceEvent = raceEvent;

    public void Clear() => raceEvent = null;
}
