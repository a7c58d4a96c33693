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

    /// <summary>The highest race count with race step events.</summary>
    public const int MaxRaceFunnelCount = 10;

    // "Race{count}_{sub}" looked up once for every count from 0 and every step value (None where no event has the name): a
    // race board asks for its step in a race frame, and the runtime keeps its own tables of enum names only until a
    // collection finds them unused, so formatting and parsing the names there builds them again (about 8 KB).
    private static readonly EventFunnelType[,] RaceFunnelTypes = BuildRaceFunnelTypes();

    private static EventFunnelType[,] BuildRaceFunnelTypes()
    {
        int steps = Math.Max(0, (int)Enum.GetValues<RaceEventFunnelSubStateType>().Max()) + 1;
        var table = new EventFunnelType[MaxRaceFunnelCount + 1, steps];
        for (int count = 0; count <= MaxRaceFunnelCount; count++)
            for (int sub = 0; sub < steps; sub++)
                table[count, sub] = NameRaceFunnelType((RaceEventFunnelSubStateType)sub, count, out var type) ? type : EventFunnelType.None;
        return table;
    }

    private static bool NameRaceFunnelType(RaceEventFunnelSubStateType sub, int raceCount, out EventFunnelType type) =>
        TryName(string.Format(CultureInfo.InvariantCulture, "Race{0}_{1}", raceCount, sub), out type);

    /// <summary>"Race{count}_{sub}" as an event, for counts up to 10.</summary>
    public static bool TryGetEventRaceFunnelType(RaceEventFunnelSubStateType sub, int raceCount, out EventFunnelType type)
    {
        type = EventFunnelType.None;
        if (raceCount > MaxRaceFunnelCount) return false;
        if (raceCount < 0 || (uint)sub >= (uint)RaceFunnelTypes.GetLength(1)) return NameRaceFunnelType(sub, raceCount, out type);
        type = RaceFunnelTypes[raceCount, (int)sub];
        return type != EventFunnelType.None;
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
