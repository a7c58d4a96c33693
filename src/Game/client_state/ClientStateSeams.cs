using Game.Protocol.Data;

namespace Game.ClientState;

/// <summary>
/// What the client state hands to systems that are not built yet: the client exception
/// report's user, the gain item popup and the race scene load. Each is a hook the owning system sets; an unset
/// hook does nothing. Main thread only.
/// </summary>
public static class ClientStateSeams
{
    static ClientStateSeams() => Engine.StaticServices.Register(Reset);

    /// <summary>The client exception report's user (nickname, account serial).</summary>
    public static Action<string, long>? SetReportUser { get; set; }

    /// <summary>Takes the reward notices in place of the gain item popup (tests); unset, the popup shows them.</summary>
    public static Action<RewardCollection>? ShowGainItem { get; set; }

    /// <summary>Loads a race's track scene by its prefab name (the loading scene).</summary>
    public static Action<string>? LoadRaceScene { get; set; }

    public static void Reset()
    {
        SetReportUser = null;
        ShowGainItem = null;
        LoadRaceScene = null;
    }
}
