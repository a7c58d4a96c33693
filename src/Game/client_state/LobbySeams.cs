using Game.Protocol.Data;
using Game.Protocol.Enums;
using Game.Protocol.Packet;

namespace Game.ClientState;

/// <summary>
/// What the social, room and party state hands to systems that are not built yet: toasts and
/// yes/no popups, the unlock effect. Each is a hook the owning system sets; an unset hook does nothing, and an unset
/// query answers as if the screen were not shown. Main thread only.
/// </summary>
public static class LobbySeams
{
    static LobbySeams() => Engine.StaticServices.Register(Reset);

    /// <summary>A notice toast shown at once with the default duration.</summary>
    public static Action<string>? ShowToast { get; set; }

    /// <summary>A yes/no message popup: text, yes, no.</summary>
    public static Action<string, Action, Action>? ShowYesNo { get; set; }

    /// <summary>Whether the game runs with its tutorial and unlock directing (the login screen switches it on).</summary>
    public static Func<bool>? UseTutorial { get; set; }

    /// <summary>Plays the unlock effect under a screen root and its sound.</summary>
    public static Action<object>? ShowUnlockEffect { get; set; }

    /// <summary>Requests the analytics funnel event of a feature unlock.</summary>
    public static Action<ContentsType>? UnlockFunnelEvent { get; set; }

    /// <summary>The tutorial's handling of its race result (the tutorial manager).</summary>
    public static Action<ResponseTutorialRaceResult>? TutorialRaceResult { get; set; }

    /// <summary>A season score notice that arrived during a tutorial, held until the tutorial applies it.</summary>
    public static NotifyRankingSeasonScore? CachedRankingSeasonScore { get; set; }

    /// <summary>Hands the held season score to the league (the tutorial calls it at its end).</summary>
    public static void ApplyCachedSeasonScore()
    {
        if (CachedRankingSeasonScore is not { } held) return;
        CachedRankingSeasonScore = null;
        UserData.Instance.League.SetData(held);
    }

    public static void Reset()
    {
        ShowToast = null;
        ShowYesNo = null;
        UseTutorial = null;
        ShowUnlockEffect = null;
        UnlockFunnelEvent = null;
        TutorialRaceResult = null;
        CachedRankingSeasonScore = null;
    }
}
