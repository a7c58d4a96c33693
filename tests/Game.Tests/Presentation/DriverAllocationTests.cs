/*
 * Builds eight driver figures with hand targets, full rig weights and an event relay, then steps
 * them together through frames that keep changing animator parameters. The test demands that
 * SteadyState reports zero allocated bytes for the window delegate, so construction and the first
 * frames must stay outside it.
 */
using System.Numerics;
using Engine;
using Game.Race.Presentation;
using Game.Tests.Actors;

namespace Game.Tests.Presentation;

[Collection(EngineCollection.Name)]
public class DriverAllocationTests
{
    [Fact]
    public void Eight_drivers_step_without_allocating()
    {
        using var fx = new ActorFixture();
        var animators = new List<Animator>();
        var relays = new List<AnimatorEvent>();
        for (int i = 0; i < 8; i++)
        {
            var figure = Sample.DriverFigure.Build("Driver_" + i);
            var rig = figure.GetComponentInChildren<ActorRigController>()!;
            var left = new SceneObject("L").Transform;
            var right = new SceneObject("R").Transform;
            left.Position = new Vector3(-0.2f, 0.55f, 0.35f);
            right.Position = new Vector3(0.2f, 0.55f, 0.35f);
            rig.SetHandIKTarget(left, right);
            rig.SetAllWeightImmediately(1f);
            var relay = figure.GetComponent<AnimatorEvent>()!;
            relay.SetRig(rig);
            relay.SetEvents([new AnimatorEvent.EventElement { id = 1, action = [new(AnimatorEvent.Operation.SetHipRigWeight, Float: 1f)] }]);
            animators.Add(figure.GetComponent<Animator>()!);
            relays.Add(relay);
        }
        void Frame(int f)
        {
            foreach (var a in animators)
            {
                // The steering flag flips every 10 frames (0-9 true, 10-19 false) and the drift
                // type walks 0, 1, 2 in blocks of 20, so the measured frames include parameter
                // changes.
                a.SetBool("D_Right", (f / 10 & 1) == 0);
                a.SetInteger("DriftType", f / 20 % 3);
            }
            foreach (var r in relays) r.CallEvent(1);
            fx.Runtime.Step(1f / 60f);
        }
        // Warm-up: one-time costs such as JIT compilation land here, before anything is measured.
        for (int f = 0; f < 120; f++) Frame(f);
        Action window = () =>
        {
            for (int f = 120; f < 240; f++) Frame(f);
        };
        Assert.Equal(0, SteadyState.AllocatedBytes(window));
    }
}
