using System.Numerics;
using Game.Race.Actors;
using static Game.Race.Actors.ActorUser;

namespace Game.Tests.Actors;

public sealed class StateHooksTests
{
    [Fact]
    public void A_pass_runs_the_work_there_when_it_began_in_order()
    {
        var hooks = new StateHooks();
        var ran = new List<string>();
        Action a = () => ran.Add("a"), c = () => ran.Add("c"), late = () => ran.Add("late");
        Action? b = null;
        b = () =>
        {
            ran.Add("b");
            hooks -= b; // a state that ends itself in its own update
            hooks -= c; // and ends a later one: c still runs in this pass
            hooks += late; // first runs in the next pass
        };
        hooks += a;
        hooks += b;
        hooks += c;
        hooks.Invoke();
        hooks.Invoke();
        Assert.Equal(["a", "b", "c", "a", "late"], ran);
        Assert.Equal(2, hooks.Count);

        // As with an event, removing takes the last added copy and removing what is not there changes nothing.
        hooks += a;
        hooks -= a;
        hooks -= c;
        ran.Clear();
        hooks.Invoke();
        Assert.Equal(["a", "late"], ran);
    }

    [Fact]
    public void Steady_adding_and_removing_allocates_nothing()
    {
        var hooks = new StateHooks();
        int calls = 0;
        Action one = () => calls++, two = () => calls += 2;
        void Cycle()
        {
            hooks += one;
            hooks += two;
            hooks.Invoke();
            hooks -= one;
            hooks.Invoke();
            hooks -= two;
        }

        Cycle();
        int windows = 0;
        Action window = () =>
        {
            windows++;
            for (int i = 0; i < 100; i++) Cycle();
        };
        Assert.Equal(0, SteadyState.AllocatedBytes(window));
        Assert.Equal((1 + 100 * windows) * 5, calls);
    }
}

[Collection(EngineCollection.Name)]
public sealed class ActionStateArgumentTests
{
    /// <summary>Jumps, landings, wheel dust and collisions pass value arguments: in a steady race they allocate nothing.</summary>
    [Fact]
    public void Value_arguments_reach_the_states_and_allocate_nothing_once_warm()
    {
        using var f = new ActorFixture();
        var car = f.BuildPlayer();
        void Cycle()
        {
            car.EnterActionState(ActionState.Jump, (int)JumpState.eJumpType.FLY_TRIGGER);
            Assert.True(car.GetActorState(ActorState.FLY_TRIGGER_ON));
            car.ExitActionState(ActionState.Jump);
            car.EnterActionState(ActionState.WheelDust, true);
            car.EnterActionState(ActionState.WheelDust, false);
            car.EnterActionState(ActionState.AccessEnemy, DirectionType.LEFT);
            car.ExitActionState(ActionState.AccessEnemy);
        }

        for (int i = 0; i < 3; i++) Cycle();
        Action window = () =>
        {
            for (int i = 0; i < 50; i++) Cycle();
        };
        Assert.Equal(0, SteadyState.AllocatedBytes(window));
        Assert.False(car.IsActionState(ActionState.Jump));
    }
}
