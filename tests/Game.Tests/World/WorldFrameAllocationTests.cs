/*
 * Measures what one simulated second of the world costs in heap bytes on the test's own thread. My
 * car holds throttle and left while nineteen other cars are fed position samples through their
 * sync components, with `Frame` doing both the feeding and the engine step. Ten seconds of warm-up
 * come first, then one-second windows run through `SteadyState`, each subtracting an allowance for
 * the messages it sent.
 */
using System.Numerics;
using Game.ClientState;
using Game.Lobby.World;
using Game.Protocol.Data;
using Game.Protocol.Enums;
using Game.Protocol.Packet;
using Game.Race.Actors;
using Game.Tests.Actors;
using Xunit.Abstractions;

namespace Game.Tests.World;

/// <summary>The lobby world's steady frame allocates nothing but the position messages it sends.</summary>
[Collection(EngineCollection.Name)]
public class WorldFrameAllocationTests(ITestOutputHelper output)
{
    [Fact]
    public void A_second_of_my_car_and_19_played_back_cars_allocates_only_the_sent_messages()
    {
        using var w = new WorldFixture();
        int sent = 0;
        // Replaces the fixture's sender, whose `Sent` list would grow inside a measured window and
        // count as allocation; this one only counts.
        ClientRequest.Sender.Set((p, _) =>
        {
            if (p is NotifyWorldPosition) sent++;
            return true;
        });
        var me = w.Driving();
        var others = new List<(ActorWorld Car, ComponentWorldSync Sync, PositionSync Sample)>();
        for (int i = 0; i < 19; i++)
        {
            var car = w.Build(2000 + i);
            car.EnterActionState(ActorWorld.ExState.Normal);
            var at = new Vector3(8f * (i % 5) - 16f, 0.5f, 12f + 8f * (i / 5));
            car.Transform.Position = at;
            car.RigidBody.Position = at;
            // One sample object per car is made here and refilled in `Frame`, so that feeding the
            // cars allocates nothing itself.
            others.Add((car, car.FindComponent<ComponentWorldSync>()!, new PositionSync { Rotation = Quaternion.Identity }));
        }

        me.SetActorState(ActorState.THROTTLE_ON, true, 0);
        me.OnPressedLeft(true, ButtonSourcesType.DirectionPad);
        float senderTime = 0f;
        int frame = 0;

        void Frame()
        {
            // Twelve frames at 1/60 s are the 0.2 s added to the sender's clock, and 1 unit ahead
            // per 0.2 s agrees with the velocity of 5.
            if (frame++ % 12 == 0)
            {
                senderTime += 0.2f;
                foreach (var (car, sync, sample) in others)
                {
                    var p = car.Transform.Position;
                    sample.Position = new Vector3(p.X, p.Y, p.Z + 1f);
                    sample.Velocity = new Vector3(0f, 0f, 5f);
                    sync.OnReceivedWorldPosition(senderTime, sample, false);
                }
            }

            w.Runtime.Step(WorldFixture.Dt);
        }

        for (int i = 0; i < 600; i++) Frame();
        // A window of one second answers its bytes beyond 64 a message sent in it.
        long bytes = 0;
        int sentInWindow = 0;
        Func<long> window = () =>
        {
            int before = sent;
            long start = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < 60; i++) Frame();
            bytes = GC.GetAllocatedBytesForCurrentThread() - start;
            sentInWindow = sent - before;
            // Five messages allow 320 bytes: 300 bytes answer 0, 400 answer 80.
            return Math.Max(0, bytes - sentInWindow * 64);
        };
        long beyond = SteadyState.OwnAllocatedBytes(window);
        output.WriteLine($"{bytes} B, {sentInWindow} messages sent");

        // Guards against an empty pass: a window that sent nothing would prove little.
        Assert.InRange(sentInWindow, 4, 6);
        Assert.True(beyond == 0, $"{bytes} B in a second with {sentInWindow} messages sent");
    }
}
