using Game.Protocol.Enums;

namespace Game.Lobby.Shell;

/// <summary>
/// What the lobby world's actions ask of the race entry. Stands in for the world HUD actions' utility (the match
/// request with its mode choice), which the world HUD grows here: a game request is recorded and logged, and no
/// match is asked for yet. Main thread.
/// </summary>
public static class LobbyWorldUtility
{
    static LobbyWorldUtility() => Engine.StaticServices.Register(() => Requests.Clear());

    /// <summary>The game requests made, oldest first: race type, match type, track.</summary>
    public static List<(RaceType RaceType, RaceMatchType MatchType, int TrackSN)> Requests { get; } = [];

    public static void RequestPlayGame(RaceType raceType, RaceMatchType matchType, int trackSN)
    {
        Requests.Add((raceType, matchType, trackSN));
        Engine.Log.Info($"[LobbyWorldUtility] play request: {raceType} {matchType}, track {trackSN}");
    }
}
