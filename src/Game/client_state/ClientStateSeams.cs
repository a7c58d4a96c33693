using Game.Protocol.Data;

namespace Game.ClientState;

/// <summary>
/// What the client state hands to systems that are not built yet: the client exception
/// report's user, the reward and progress notice popups. Each is a hook the owning system sets; an unset
/// hook does nothing. Main thread only.
/// </summary>
public static class ClientStateSeams
{
    static ClientStateSeams() => Engine.StaticServices.Register(Reset);

    /// <summary>The client exception report's user (nickname, account serial).</summary>
    public static Action<string, long>? SetReportUser { get; set; }

    /// <summary>Whether a mission-complete notice popup is open; while it is, reward notices are dropped.</summary>
    public static Func<bool>? IsMissionCompleteNoticeOpen { get; set; }

    /// <summary>Takes the reward notices in place of the gain item popup (tests); unset, the popup shows them.</summary>
    public static Action<RewardCollection>? ShowGainItem { get; set; }

    /// <summary>Whether the progress notice popup is open; an open one takes new records from its shared list.</summary>
    public static Func<bool>? IsProgressNoticeOpen { get; set; }

    /// <summary>Opens the progress notice popup with its shared list (<see cref="ProgressNoticePopupList"/>).</summary>
    public static Action<List<ProgressNoticeData>>? ShowProgressNotice { get; set; }

    /// <summary>Loads a race's track scene by its prefab name (the loading scene).</summary>
    public static Action<string>? LoadRaceScene { get; set; }

    /// <summary>The shared list of the progress notice popup's parameter.</summary>
    public static List<ProgressNoticeData> ProgressNoticePopupList { get; } = [];

    public static void Reset()
    {
        SetReportUser = null;
        IsMissionCompleteNoticeOpen = null;
        ShowGainItem = null;
        IsProgressNoticeOpen = null;
        ShowProgressNotice = null;
        LoadRaceScene = null;
        ProgressNoticePopupList.Clear();
    }
}
