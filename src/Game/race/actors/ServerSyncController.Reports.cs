using Game.Protocol.Enums;
using Game.Protocol.Packet;
using Game.Race.Session;

namespace Game.Race.Actors;

public sealed partial class ServerSyncController
{
    /// <summary>Reports that this locally simulated racer was hit by another (online, in the race, outside a tutorial).</summary>
    public void SendRequestCollisionUser(byte attackerIndex, DamageType damageType, float damageRatio)
    {
        if (!RaceBattleLink.IsServerConnected || !_owner.IsLocalSimulation || !RaceManager.IsIngame || TutorialManager.IsTutorialActive) return;
        if (!float.IsFinite(damageRatio)) return;
        var hit = RaceBattleLink.Message<RequestCollision>();
        hit.AttackerUserIndex = attackerIndex;
        hit.TargetUserIndex = _owner.UserInfo.UserIndex;
        hit.Damage = damageRatio;
        hit.DamageType = damageType;
        RaceBattleLink.Send(hit, false);
    }

    /// <summary>
    /// Reports a completed lap of this locally simulated racer in the race: to the tutorial in a tutorial race,
    /// otherwise to the battle server when connected (the distances in whole metres).
    /// </summary>
    public void SendNotificationLap(float driftDistance, float raceDistance)
    {
        if (!_owner.IsLocalSimulation || !RaceManager.IsIngame) return;
        if (TutorialManager.IsTutorialActive)
        {
            TutorialManager.UpdateUserLaps(_owner.UserIndex);
            return;
        }

        if (!RaceBattleLink.IsServerConnected) return;
        var lap = RaceBattleLink.Message<NotificationLap>();
        lap.UserIndex = _owner.UserIndex;
        lap.DriftedDistance = Metres(driftDistance);
        lap.RacedDistance = Metres(raceDistance);
        RaceBattleLink.Send(lap, false);
    }

    private static int Metres(float value) => float.IsFinite(value) ? (int)Math.Clamp(value, int.MinValue, int.MaxValue) : 0;
}
