using Engine;
using Game.Protocol.Enums;
using Game.Protocol.Packet;
using Game.Race.Actors;
using Game.Race.Session;

namespace Game.Race.Items;

public sealed partial class TrackItemManager
{
    private float _lastEscapeSendTime = float.NegativeInfinity;

    /// <summary>Escape taps sent to the battle server so far.</summary>
    public int EscapeTouchesSent { get; private set; }

    /// <summary>
    /// A tap on the escape button: online at most one <see cref="NotificationEscapeTouch"/> per
    /// <see cref="SendEscapeIntervalTime"/> of real time; offline and in tutorials nothing is sent (no hold runs here
    /// that a tap could shorten).
    /// </summary>
    public void NotificationEscapeTouch(ActorUser user, TrackItemType itemType)
    {
        if (!RaceBattleLink.CanSend) return;
        float now = Time.RealtimeSinceStartup;
        if (now - _lastEscapeSendTime < _sendEscapeIntervalTime) return;
        _lastEscapeSendTime = now;
        EscapeTouchesSent++;
        RaceBattleLink.Send(new NotificationEscapeTouch { ItemType = itemType, UserIndex = user.UserIndex }, false);
    }
}
