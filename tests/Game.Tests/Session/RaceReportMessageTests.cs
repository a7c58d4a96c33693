/*
 * Pins down who owns a report message from RaceBattleLink.Message. With the default sender one
 * instance per message type is handed out again and again; once SenderSource is replaced, each
 * call yields a fresh one, because the new sender may hold on to it.
 */
using Game.Tests.Core;
using Game.Protocol;
using Game.Protocol.Packet;
using Game.Race.Session;

namespace Game.Tests.Session;

/// <summary>The race's reports fill the link's kept message when the network manager sends, a new one for any other sender.</summary>
[Collection(EngineCollection.Name)]
public sealed class RaceReportMessageTests : CoreEngineTest
{
    [Fact]
    public void Without_another_sender_a_report_fills_the_one_kept_message_of_its_type()
    {
        var hit = RaceBattleLink.Message<RequestCollision>();
        // Since the instance is shared, a caller has to fill and send it before asking for the
        // same type again.
        Assert.Same(hit, RaceBattleLink.Message<RequestCollision>());
        Assert.NotSame((object)hit, RaceBattleLink.Message<NotificationLap>());
    }

    [Fact]
    public void A_sender_that_keeps_what_it_is_given_gets_a_message_of_its_own_for_every_report()
    {
        var kept = new List<IPacket>();
        RaceBattleLink.SenderSource.Set((p, _) =>
        {
            // Stores the reference, not a copy, so a message filled again later would change the
            // entries already kept.
            kept.Add(p);
            return true;
        });
        for (byte i = 0; i < 3; i++)
        {
            var lap = RaceBattleLink.Message<NotificationLap>();
            lap.UserIndex = i;
            lap.RacedDistance = 100 * i;
            RaceBattleLink.Send(lap, false);
        }
        // With one shared message the list would read (2, 200) three times; three distinct pairs
        // prove three instances.
        Assert.Equal([(0, 0), (1, 100), (2, 200)], kept.Cast<NotificationLap>().Select(l => ((int)l.UserIndex, l.RacedDistance)));
    }
}
