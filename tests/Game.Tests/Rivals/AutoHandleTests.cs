using System.Numerics;
using Game.Protocol.Enums;
using Game.Race.Actors;
using Game.Race.Session;
using Game.Tests.Actors;

namespace Game.Tests.Rivals;

[Collection(EngineCollection.Name)]
public class AutoHandleTests
{
    // rivals as (x, z) in the vehicle's frame; expected NewOffset and AvoidOffset (construction values: front 25, x 10,
    // super close 5/4, interval 3.5, look-ahead 25)
    public static TheoryData<float[], bool, float, float> Avoidance => new()
    {
        { [], false, 0f, 0f },
        { [1f, 5f], true, -12.5f, -12.5f },
        { [0f, 10f], true, -3.5f * 25f / 10f, -3.5f * 25f / 10f },         // straight ahead counts as right: evade left
        { [-1f, 5f], true, 12.5f, 12.5f },
        { [4f, 8f], true, 0f, 0f },                                        // already farther aside than the interval
        { [1f, 5f, -3f, 2f], true, -12.5f, -0.5f * 25f / 2f },              // super-close rival on the evasion side
        { [1f, 30f], false, 0f, 0f },                                      // beyond the front distance
        { [11f, 5f], false, 0f, 0f },                                      // beyond the side distance
        { [1f, -3f], false, 0f, 0f },                                      // behind the back distance
    };

    [Theory]
    [MemberData(nameof(Avoidance))]
    public void The_best_rival_ahead_moves_the_aim_to_the_other_side(float[] rivals, bool target, float newOffset, float avoid)
    {
        var c = new ComponentAutoHandleAI();
        c.BeginDetect();
        for (int i = 0; i < rivals.Length; i += 2) c.Scan(rivals[i], rivals[i + 1]);
        c.FinishDetect();
        Assert.Equal(target, c.AutoData.HasAvoidTarget);
        Assert.Equal(newOffset, c.AutoData.NewOffset, 1e-4f);
        Assert.Equal(avoid, c.AutoData.AvoidOffset, 1e-4f);
    }

    [Fact]
    public void Of_two_rivals_with_equal_score_the_first_scanned_is_the_target()
    {
        var c = new ComponentAutoHandleAI();
        c.BeginDetect();
        c.Scan(-1f, 5f);
        c.Scan(1f, 5f);
        c.FinishDetect();
        Assert.Equal(12.5f, c.AutoData.NewOffset, 1e-4f);
    }

    [Theory]
    [InlineData(0f, false, false)]
    [InlineData(10f, true, false)]       // curve to the right
    [InlineData(-10f, false, true)]
    [InlineData(3.9f, false, false)]     // a curve only beyond 4 degrees
    [InlineData(4.1f, true, false)]
    public void The_road_step_reads_curves_and_offsets(float turnDeg, bool right, bool left)
    {
        var c = new ComponentAutoHandleAI();
        float r = turnDeg * MathF.PI / 180f;
        var tt = new Vector3(MathF.Sin(r), 0f, MathF.Cos(r));
        var pos = new Vector3(2f, 0f, 1.5f);
        c.ApplyRoad(pos, Vector3.UnitY, false, Vector3.Zero, new Vector3(0, 0, 3), new Vector3(0, 0, 25), Vector3.UnitZ, Vector3.UnitZ, tt,
            Vector3.UnitY, Vector3.UnitY, Vector3.UnitY, 1f / 60f);
        Assert.Equal((right, left), (c.Road.IsRightCurve, c.Road.IsLeftCurve));
        Assert.Equal(2f, c.AutoData.CurOffset, 1e-5f);                      // x right of the line
    }

    [Fact]
    public void At_the_first_waypoint_the_line_point_is_that_waypoint()
    {
        var c = new ComponentAutoHandleAI();
        var p0 = new Vector3(5f, 0f, 0f);
        c.ApplyRoad(new Vector3(6f, 0f, 4f), Vector3.UnitY, true, p0, p0, new Vector3(5f, 0f, 25f), Vector3.UnitZ, Vector3.UnitZ,
            Vector3.UnitZ, Vector3.UnitY, Vector3.UnitY, Vector3.UnitY, 0f);
        Assert.Equal(1f, c.AutoData.CurOffset, 1e-5f);
    }

    [Theory]
    [InlineData(0f, false, false)]
    [InlineData(2.9f, false, false)]   // inside the 3° dead zone
    [InlineData(10f, true, false)]
    [InlineData(-10f, false, true)]
    public void The_key_follows_the_aim_outside_the_dead_zone(float aimDeg, bool right, bool left)
    {
        var c = new ComponentAutoHandleAI();
        float r = aimDeg * MathF.PI / 180f;
        c.Road.TargetPointPosition = new Vector3(MathF.Sin(r), 0f, MathF.Cos(r)) * 20f;
        c.Road.TargetPointRight = Vector3.UnitX;
        c.ApplyKeyData(Vector3.Zero, Vector3.UnitZ, Vector3.UnitY);
        Assert.Equal((right, left), (c.AutoData.IsRight, c.AutoData.IsLeft));
    }

    private static void AimLeft(ComponentAutoHandleBase c, ActorUser user)
    {
        var t = user.Transform;
        c.Road.TargetPointPosition = t.Position + t.Forward * 20f - t.Right * 10f;
        c.Road.TargetPointRight = t.Right;
    }

    [Fact]
    public void A_rival_waits_its_start_delay_then_steers_and_a_reset_releases_the_key()
    {
        using var f = new ActorFixture();
        var rival = f.BuildAll([ActorFixture.Participant(-1, 1)])[0];
        var c = rival.FindComponent<ComponentAutoHandleAI>()!;
        RaceManager.ChangeState(RaceManager.RaceState.START);
        rival.SetActorState(ActorState.AUTO_HANDLE_ON, true, 0);
        AimLeft(c, rival);
        Engine.Time.FixedDeltaTime = 1f / 32f;
        for (int i = 0; i < 31; i++) c.OnFixedUpdate();
        Assert.Equal(DirectionType.NONE, c.Keys.Key);
        c.OnFixedUpdate(); // 1 s: steering begins, the tree picks the left key
        Assert.Equal(DirectionType.LEFT, c.Keys.Key);
        c.OnFixedUpdate();
        Assert.True(rival.Driving.InputState.HasFlag(InputType.Left));

        rival.SetActorState(ActorState.EXPLOSION, true, 0);
        c.OnFixedUpdate();
        Assert.Equal(DirectionType.NONE, c.Keys.Key);
        Assert.False(rival.Driving.InputState.HasFlag(InputType.Left));
        rival.SetActorState(ActorState.EXPLOSION, false, 0);
        c.OnFixedUpdate();
        Assert.Equal(DirectionType.NONE, c.Keys.Key); // a fresh start delay
        Engine.Time.FixedDeltaTime = 1f / 60f;
    }

    private static void Aim(ComponentAutoHandleBase c, ActorUser user, float side)
    {
        var t = user.Transform;
        c.Road.TargetPointPosition = t.Position + t.Forward * 20f + t.Right * side;
        c.Road.TargetPointRight = t.Right;
    }

    // 70 steps (past the 1 s start delay) with the aim 10 m right, straight ahead or 10 m left of the car, 20 m on,
    // in a right curve, a left curve or on a straight: the drift key follows the curve, not the aim.
    [Theory]
    [InlineData(RaceType.Speed, 100f, 1, 10f, DriftKeyState.DRIFT_RIGHT)]
    [InlineData(RaceType.Speed, 100f, 1, 0f, DriftKeyState.DRIFT_RIGHT)]
    [InlineData(RaceType.Speed, 100f, 1, -10f, DriftKeyState.DRIFT_RIGHT)]
    [InlineData(RaceType.Speed, 100f, -1, 10f, DriftKeyState.DRIFT_LEFT)]
    [InlineData(RaceType.Speed, 90f, 1, 0f, DriftKeyState.DRIFT_RIGHT)]   // from 90 km/h on
    [InlineData(RaceType.Speed, 89f, 1, 10f, DriftKeyState.NONE)]         // too slow
    [InlineData(RaceType.Speed, 150f, 0, 10f, DriftKeyState.NONE)]        // no curve ahead
    [InlineData(RaceType.Item, 150f, 1, 10f, DriftKeyState.NONE)]         // never in an item race
    public void A_rival_drifts_into_every_curve_ahead_when_fast_outside_item_races(RaceType type, float kph, int curve, float aim,
        DriftKeyState expected)
    {
        using var f = new ActorFixture();
        var rival = f.BuildAll([ActorFixture.Participant(-1, 1)])[0];
        var c = rival.FindComponent<ComponentAutoHandleAI>()!;
        RaceStorage.RoomInfo.RoomRaceType = type;
        RaceManager.ChangeState(RaceManager.RaceState.START);
        rival.SetActorState(ActorState.AUTO_HANDLE_ON, true, 0);
        for (int i = 0; i < 70; i++)
        {
            rival.Driving.CurSpeedKPH = kph;
            rival.Driving.DriftState = DriftState.NONE;
            (c.Road.IsRightCurve, c.Road.IsLeftCurve) = (curve > 0, curve < 0);
            Aim(c, rival, aim);
            c.OnFixedUpdate();
        }

        Assert.Equal(expected, rival.Driving.DriftKeyState);
    }

    // The road's aim 20 m on, at the given angle off the nose, at speed; a rival 3 m ahead in the last case is being
    // evaded. However wide the aim lies, the rival only steers towards it: the brake stays released.
    [Theory]
    [InlineData(30f, 150f, false, InputType.Right)]
    [InlineData(-30f, 150f, false, InputType.Left)]
    [InlineData(60f, 200f, false, InputType.Right)]
    [InlineData(30f, 150f, true, InputType.Left)]    // the aim is wide to get by the rival ahead: it passes on the left
    public void A_rival_steers_for_a_wide_aim_and_never_brakes(float aimDeg, float kph, bool evading, InputType key)
    {
        using var f = new ActorFixture();
        var racers = f.BuildAll([ActorFixture.Participant(-1, 1), ActorFixture.Participant(-2, 2)]);
        var rival = racers[0];
        var c = rival.FindComponent<ComponentAutoHandleAI>()!;
        RaceManager.ChangeState(RaceManager.RaceState.START);
        rival.SetActorState(ActorState.AUTO_HANDLE_ON, true, 0);
        var t = rival.Transform;
        racers[1].Transform.Position = t.Position + t.Forward * (evading ? 3f : -40f);
        float r = aimDeg * MathF.PI / 180f;
        c.Road.TargetPointPosition = t.Position + (t.Forward * MathF.Cos(r) + t.Right * MathF.Sin(r)) * 20f;
        c.Road.TargetPointRight = t.Right;
        c.Road.DirPointForward = t.Forward;
        c.Road.DirPointRight = t.Right;
        for (int i = 0; i < 61; i++) c.OnFixedUpdate(); // past the start delay
        rival.Driving.CurSpeedKPH = kph;
        for (int i = 0; i < 3; i++)
        {
            c.OnFixedUpdate();
            Assert.False(rival.Driving.InputState.HasFlag(InputType.Down), $"aim {c.AutoData.AimAngle} avoid {c.AutoData.AvoidOffset}");
        }

        Assert.True(rival.Driving.InputState.HasFlag(key), $"aim {c.AutoData.AimAngle} avoid {c.AutoData.AvoidOffset} keys {rival.Driving.InputState}");
    }

    // A drift to the right under way, the aim 10 m to the left: it is held in the curve; once no curve lies ahead (the
    // rival is near the road's middle) it is released when the 0.5 s wait is over (16 steps of 1/32 s), whatever the aim.
    [Theory]
    [InlineData(1, 40, DriftKeyState.DRIFT_RIGHT)]   // still in the right curve
    [InlineData(-1, 40, DriftKeyState.DRIFT_RIGHT)]  // a left curve: the drift goes on (the release needs a straight)
    [InlineData(0, 15, DriftKeyState.DRIFT_RIGHT)]   // on the straight, inside the wait
    [InlineData(0, 16, DriftKeyState.NONE)]
    public void A_rivals_drift_ends_half_a_second_into_a_straight(int curve, int steps, DriftKeyState expected)
    {
        using var f = new ActorFixture();
        var rival = f.BuildAll([ActorFixture.Participant(-1, 1)])[0];
        var c = rival.FindComponent<ComponentAutoHandleAI>()!;
        RaceManager.ChangeState(RaceManager.RaceState.START);
        rival.SetActorState(ActorState.AUTO_HANDLE_ON, true, 0);
        using var clock = new StepClock(1f / 32f);
        for (int i = 0; i < 32; i++) c.OnFixedUpdate(); // past the start delay
        rival.Driving.DriftKeyState = DriftKeyState.DRIFT_RIGHT;
        for (int i = 0; i < steps; i++)
        {
            rival.Driving.CurSpeedKPH = 120f;
            rival.Driving.DriftState = DriftState.DRIFT_IN;
            (c.Road.IsRightCurve, c.Road.IsLeftCurve) = (curve > 0, curve < 0);
            Aim(c, rival, -10f);
            c.OnFixedUpdate();
        }

        Assert.Equal(expected, rival.Driving.DriftKeyState);
    }

    // 2 m right of a straight line; the look-ahead tangent turned by the given angle. NewOffset moves 15 × 1/60 of the way
    // from where the car is to the wanted offset: the line itself (0) in a curve, the car's own lane on a straight.
    [Theory]
    [InlineData(10f, 0f)]
    [InlineData(-10f, 0f)]
    [InlineData(0f, 1f)]
    [InlineData(3.9f, 1f)]   // under the corner angle: a straight
    public void The_aim_closes_onto_the_line_in_a_curve_and_relaxes_towards_the_own_lane_on_a_straight(float turnDeg, float lane)
    {
        using var f = new ActorFixture();
        var rival = f.BuildAll([ActorFixture.Participant(-1, 1)])[0];
        var player = f.BuildPlayer();
        foreach (ComponentAutoHandleBase c in new ComponentAutoHandleBase[]
                     { rival.FindComponent<ComponentAutoHandleAI>()!, player.FindComponent<ComponentAutoHendlePlayer>()! })
        {
            float r = turnDeg * MathF.PI / 180f;
            var tt = new Vector3(MathF.Sin(r), 0f, MathF.Cos(r));
            c.ApplyRoad(new Vector3(2f, 0f, 1.5f), Vector3.UnitY, false, Vector3.Zero, new Vector3(0, 0, 3), new Vector3(0, 0, 25), Vector3.UnitZ,
                Vector3.UnitZ, tt, Vector3.UnitY, Vector3.UnitY, Vector3.UnitY, 1f / 60f);
            Assert.Equal(2f, c.AutoData.CurOffset, 1e-5f);
            Assert.Equal(2f + (lane * c.DefaultOffset - 2f) * 0.25f, c.AutoData.NewOffset, 1e-5f);
        }
    }

    [Fact]
    public void A_rivals_handling_step_on_the_track_allocates_nothing()
    {
        using var f = new ActorFixture();
        var track = Sample.TrackGenerator.Load();
        var racers = f.BuildAll([ActorFixture.Participant(-1, 1), ActorFixture.Participant(-2, 2)]);
        for (int i = 0; i < racers.Count; i++)
        {
            racers[i].SetActorPosition(track.SingleStartPoints[i].Transform);
            racers[i].Transform.SetParent(null);
            racers[i].TrackData.Clear();
            racers[i].TrackData.UpdateData();
        }

        var rival = racers[0];
        var c = rival.FindComponent<ComponentAutoHandleAI>()!;
        RaceManager.ChangeState(RaceManager.RaceState.START);
        rival.SetActorState(ActorState.AUTO_HANDLE_ON, true, 0);
        int pressed = 0;
        void Step(int i)
        {
            rival.Driving.CurSpeedKPH = 120f; // fast, steering both ways in turn
            rival.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, (i % 40 < 20 ? 0.3f : -0.3f));
            c.OnFixedUpdate();
            if (c.Keys.Key != DirectionType.NONE) pressed++;
        }

        for (int i = 0; i < 120; i++) Step(i);
        Action window = () =>
        {
            for (int i = 0; i < 400; i++) Step(i);
        };
        Assert.Equal(0, SteadyState.AllocatedBytes(window));
        Assert.True(pressed > 0, "the rival never pressed a key");
    }

    // A press is held for the row's ControlPushTime without looking at the aim again (the code-built row: 0.1 s, its
    // wait ends in the fourth step of 1/32 s), then the next pass with the aim inside the dead zone releases it; the inputs
    // follow a step later.
    [Theory]
    [InlineData(1, DirectionType.LEFT)]
    [InlineData(3, DirectionType.LEFT)]
    [InlineData(4, DirectionType.NONE)]
    public void A_rivals_steering_press_is_held_its_push_time_before_the_aim_is_looked_at_again(int stepsAfter, DirectionType expected)
    {
        using var f = new ActorFixture();
        var rival = f.BuildAll([ActorFixture.Participant(-1, 1)])[0];
        var c = rival.FindComponent<ComponentAutoHandleAI>()!;
        Assert.Equal(0.1f, rival.AITable!.ControlPushTime);
        RaceManager.ChangeState(RaceManager.RaceState.START);
        rival.SetActorState(ActorState.AUTO_HANDLE_ON, true, 0);
        using var clock = new StepClock(1f / 32f);
        Aim(c, rival, 0f);
        for (int i = 0; i < 32; i++) c.OnFixedUpdate(); // past the start delay, aim ahead: no key
        Assert.Equal(DirectionType.NONE, c.Keys.Key);
        Aim(c, rival, -10f);
        c.OnFixedUpdate();
        Assert.Equal(DirectionType.LEFT, c.Keys.Key);
        Aim(c, rival, 0f);
        for (int i = 0; i < stepsAfter; i++) c.OnFixedUpdate();
        Assert.Equal(expected, c.Keys.Key);
        c.OnFixedUpdate(); // a key reaches the inputs in the following step
        Assert.Equal(expected == DirectionType.LEFT, rival.Driving.InputState.HasFlag(InputType.Left));
    }

    // Four steps of 1/32 s make the 0.125 s wait; R running, S success. Without a predicate, or while it holds, the node
    // waits the whole time; the step its predicate is false it succeeds at once.
    [Theory]
    [InlineData(false, 99, "RRRS")]
    [InlineData(true, 99, "RRRS")]
    [InlineData(true, 2, "RS")]
    [InlineData(true, 1, "S")]
    public void The_evasion_wait_runs_its_time_unless_its_predicate_fails(bool predicate, int falseFrom, string expected)
    {
        float before = Engine.Time.FixedDeltaTime;
        Engine.Time.FixedDeltaTime = 1f / 32f;
        int tick = 0;
        var node = new WaitEvasionSideNode(0.125f, predicate ? () => tick < falseFrom : null);
        var seen = "";
        for (int i = 0; i < 4 && !seen.EndsWith('S'); i++)
        {
            tick++;
            seen += node.Action() == Game.Race.Actors.BehaviorTree.BTState.Running ? "R" : "S";
        }

        Engine.Time.FixedDeltaTime = before;
        Assert.Equal(expected, seen);
    }

    [Fact]
    public void The_players_auto_steering_takes_over_after_a_second_untouched_and_a_press_returns_control()
    {
        using var f = new ActorFixture();
        var player = (ActorPlayer)f.BuildAll([ActorFixture.Participant(ActorFixture.PlayerNo, 0)])[0];
        var c = player.FindComponent<ComponentAutoHendlePlayer>()!;
        RaceManager.ChangeState(RaceManager.RaceState.START);
        player.SetActorState(ActorState.AUTO_HANDLE_ON, true, 0);
        player.SetActorState(ActorState.INPUT_ON, true, 0);
        Engine.Time.FixedDeltaTime = 1f / 32f;
        AimLeft(c, player);
        for (int i = 0; i < 32; i++) c.OnFixedUpdate(); // exactly 1 s: not yet
        Assert.Equal(DirectionType.NONE, c.Keys.Key);
        c.OnFixedUpdate();
        Assert.Equal(DirectionType.LEFT, c.Keys.Key);
        c.OnFixedUpdate();
        Assert.True(player.Driving.InputState.HasFlag(InputType.Left));

        player.OnPressedRight(true, ButtonSourcesType.DirectionPad);
        c.OnFixedUpdate();
        Assert.Equal(DirectionType.NONE, c.Keys.Key);
        Assert.False(player.Driving.InputState.HasFlag(InputType.Left));
        Assert.True(player.Driving.InputState.HasFlag(InputType.Right));
        for (int i = 0; i < 3; i++) c.OnFixedUpdate(); // held on: each step hands the inputs back to the player's press
        Assert.True(player.Driving.InputState.HasFlag(InputType.Right));
        Engine.Time.FixedDeltaTime = 1f / 60f;
    }

    /// <summary>Steps of the given length for the handling's start delay and its trees' waits, until disposed.</summary>
    private sealed class StepClock : IDisposable
    {
        private readonly float _fixed = Engine.Time.FixedDeltaTime;

        public StepClock(float step)
        {
            Engine.Time.FixedDeltaTime = step;
            Game.Race.Actors.BehaviorTree.BTClock.DeltaOverride = step;
        }

        public void Dispose()
        {
            Engine.Time.FixedDeltaTime = _fixed;
            Game.Race.Actors.BehaviorTree.BTClock.DeltaOverride = null;
        }
    }
}
