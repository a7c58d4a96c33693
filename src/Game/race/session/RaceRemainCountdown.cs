using Engine;
using Game.Protocol.Enums;

namespace Game.Race.Session;

/// <summary>
/// The end-of-race countdown of the checkered flag: posts <c>REMAIN_COUNT</c> with the expiry and, when the time is
/// up and the race is still on, allows FINISH (in START) or, in a time-attack race, ENDING (in GOAL_IN). The wait ends
/// with the race.
/// </summary>
public static class RaceRemainCountdown
{
    public static void Start(RaceManager manager, DateTime expiredTime)
    {
        RaceNotify.SendNotify(RaceEvent.EventType.REMAIN_COUNT, expiredTime);
        float seconds = (float)(expiredTime - RaceBattleLink.UtcNow).TotalSeconds;
        Wait(seconds, manager.RaceToken).Forget();
    }

    private static async Task Wait(float seconds, CancellationToken token)
    {
        try { await Tasks.Delay(float.IsFinite(seconds) ? seconds : 0f, false, token); }
        catch (OperationCanceledException) { return; }
        CallRemainCountdown();
    }

    /// <summary>The countdown ran out.</summary>
    public static void CallRemainCountdown()
    {
        if (RaceManager.GetInstance is null || !RaceManager.IsIngame) return;
        switch (RaceManager.StateType)
        {
            case RaceManager.RaceState.START:
                RaceManager.SetNextToStateCondition(RaceManager.RaceState.FINISH);
                break;
            case RaceManager.RaceState.GOAL_IN when RaceStorage.RaceType == RaceType.TimeAttack:
                RaceManager.SetNextToStateCondition(RaceManager.RaceState.ENDING);
                break;
        }
    }
}
