using System.Globalization;
using Game.App.Analytice;
using Game.Protocol.Enums;

namespace Game.App;

/// <summary>Which events go to which route, and the name lookups of race steps and feature unlocks.</summary>
public static class AnalyticeExtention
{
    /// <summary>The analytics route takes eight events; the attribution route every event but <c>Launch_Application</c>.</summary>
    public static bool UseEventFunnel(EventFunnelType type, ToolType tool) => tool switch
    {
        ToolType.Firebase => type is EventFunnelType.TableLoad_Complete or EventFunnelType.Login_Complete or EventFunnelType.FirstLobbySceneLoading_Complete
            or EventFunnelType.Race1_Start or EventFunnelType.Race1_ShowMoveButton or EventFunnelType.Race2_Start or EventFunnelType.Race3_Start
            or EventFunnelType.Launch_Application,
        ToolType.Adjust => type != EventFunnelType.Launch_Application,
        _ => false,
    };

    /// <summary>"Race{count}_{sub}" as an event, for counts up to 10.</summary>
    public static bool TryGetEventRaceFunnelType(RaceEventFunnelSubStateType sub, int raceCount, out EventFunnelType type)
    {
        type = EventFunnelType.None;
        if (raceCount > 10) return false;
        return TryName(string.Format(CultureInfo.InvariantCulture, "Race{0}_{1}", raceCount, sub), out type);
    }

    /// <summary>"{contents}_Open" as an event; no event has that form.</summary>
    public static bool TryGetEventOpenContentsFunnelType(ContentsType contents, out EventFunnelType type) =>
        TryName(string.Format(CultureInfo.InvariantCulture, "{0}_Open", contents), out type);

    /// <summary>An event by its exact name (ignoring case), never by number.</summary>
    public static bool TryName(string name, out EventFunnelType type)
    {
        type = EventFunnelType.None;
        if (name.Length == 0 || char.IsDigit(name[0]) || name[0] == '-') return false;
        if (!Enum.TryParse(name, ignoreCase: true, out type) || !Enum.IsDefined(type)) { type = EventFunnelType.None; return false; }
        return type != EventFunnelType.None;
    }
}
