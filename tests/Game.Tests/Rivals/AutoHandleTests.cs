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
    [InlineData(0f, false, false, 0f)]       // straight: relax towards the default offset (0 here)
    [InlineData(10f, true, false, 0f)]       // curve to the right
    [InlineData(-10f, false, true, 0f)]
    [InlineData(3f, false, false, 0f)]       // under the corner angle
    public void The_road_step_reads_curves_and_offsets(float turnDeg, bool right, bool left, float _)
    {
        var c = new ComponentAutoHandleAI();
        float r = turnDeg * MathF.PI / 180f;
        var tt = new Vector3(MathF.Sin(r), 0f, MathF.Cos(r));
        var pos = new Vector3(2f, 0f, 1.5f);
        c.ApplyRoad(pos, Vector3.UnitY, false, Vector3.Zero, new Vector3(0, 0, 3), new Vector3(0, 0, 25), Vector3.UnitZ, Vector3.UnitZ, tt,
            Vector3.UnitY, Vector3.UnitY, Vector3.UnitY, 1f / 60f);
        Assert.Equal((right, left), (c.Road.IsRightCurve, c.Road.IsLeftCurve));
        Assert.Equal(2f, c.AutoData.CurOffset, 1e-5f);                      // x right of the line
        Assert.Equal(2f + (0f - 2f) * 0.25f, c.AutoData.NewOffset, 1e-5f);  // 15 × 1/60 of the way to 0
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

    // The aim 10 m right (or left, or straight ahead) of the car, 20 m on, in a right curve.
    [Theory]
    [InlineData(RaceType.Speed, 100f, 10f, true)]
    [InlineData(RaceType.Speed, 89f, 10f, false)]    // too slow
    [InlineData(RaceType.Item, 150f, 10f, false)]    // never in an item race
    [InlineData(RaceType.Speed, 100f, 0f, false)]    // the curve asks for no turn yet
    [InlineData(RaceType.Speed, 100f, -10f, false)]  // the car has to turn out of the curve
    public void A_rival_drifts_into_curves_only_fast_outside_item_races_and_while_it_turns_that_way(RaceType type, float kph, float aim,
        bool drifts)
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
            c.Road.IsRightCurve = true;
            Aim(c, rival, aim);
            c.OnFixedUpdate();
        }

        Assert.Equal(drifts ? DriftKeyState.DRIFT_RIGHT : DriftKeyState.NONE, rival.Driving.DriftKeyState);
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

    // A drift to the right, still in the right curve and far off the middle of the road (where the drift is otherwise kept).
    [Theory]
    [InlineData(-10f, DriftKeyState.NONE)]         // the aim lies left: let go at once
    [InlineData(0f, DriftKeyState.DRIFT_RIGHT)]    // inside the dead zone: kept
    [InlineData(10f, DriftKeyState.DRIFT_RIGHT)]   // still turning into the curve: kept
    public void A_rival_lets_a_drift_go_as_soon_as_it_has_to_steer_against_it(float aim, DriftKeyState expected)
    {
        using var f = new ActorFixture();
        var rival = f.BuildAll([ActorFixture.Participant(-1, 1)])[0];
        var c = rival.FindComponent<ComponentAutoHandleAI>()!;
        RaceManager.ChangeState(RaceManager.RaceState.START);
        rival.SetActorState(ActorState.AUTO_HANDLE_ON, true, 0);
        for (int i = 0; i < 61; i++) c.OnFixedUpdate(); // past the start delay
        rival.Driving.CurSpeedKPH = 120f;
        rival.Driving.DriftState = DriftState.DRIFT_IN;
        rival.Driving.DriftKeyState = DriftKeyState.DRIFT_RIGHT;
        c.Road.IsRightCurve = true;
        Aim(c, rival, aim);
        c.OnFixedUpdate();
        Assert.Equal(expected, rival.Driving.DriftKeyState);
    }

    // 2 m right of a straight line; the look-ahead tangent turned by the given angle.
    [Theory]
    [InlineData(10f, true)]
    [InlineData(-10f, true)]
    [InlineData(0f, false)]
    public void A_rival_aims_at_the_line_itself_in_a_curve_and_relaxes_towards_its_lane_on_a_straight(float turnDeg, bool curve)
    {
        using var f = new ActorFixture();
        var rival = f.BuildAll([ActorFixture.Participant(-1, 1)])[0];
        var c = rival.FindComponent<ComponentAutoHandleAI>()!;
        float r = turnDeg * MathF.PI / 180f;
        var tt = new Vector3(MathF.Sin(r), 0f, MathF.Cos(r));
        c.ApplyRoad(new Vector3(2f, 0f, 1.5f), Vector3.UnitY, false, Vector3.Zero, new Vector3(0, 0, 3), new Vector3(0, 0, 25), Vector3.UnitZ,
            Vector3.UnitZ, tt, Vector3.UnitY, Vector3.UnitY, Vector3.UnitY, 1f / 60f);
        Assert.Equal(curve ? 0f : 2f + (c.DefaultOffset - 2f) * 0.25f, c.AutoData.NewOffset, 1e-5f);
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
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 400; i++) Step(i);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.True(pressed > 0, "the rival never pressed a key");
    }

    // ControlPushTime 0.1 s at 60 steps a second: a press without the early release would last six steps.
    [Fact]
    public void A_rivals_steering_hold_ends_in_the_step_after_the_aim_is_reached()
    {
        using var f = new ActorFixture();
        var rival = f.BuildAll([ActorFixture.Participant(-1, 1)])[0];
        var c = rival.FindComponent<ComponentAutoHandleAI>()!;
        RaceManager.ChangeState(RaceManager.RaceState.START);
        rival.SetActorState(ActorState.AUTO_HANDLE_ON, true, 0);
        Aim(c, rival, 0f);
        for (int i = 0; i < 61; i++) c.OnFixedUpdate(); // past the start delay, aim ahead: no key
        Assert.Equal(DirectionType.NONE, c.Keys.Key);
        Aim(c, rival, -10f);
        c.OnFixedUpdate();
        Assert.Equal(DirectionType.LEFT, c.Keys.Key);
        Aim(c, rival, 0f);
        c.OnFixedUpdate(); // the hold sees the aim reached and ends
        c.OnFixedUpdate();
        Assert.Equal(DirectionType.NONE, c.Keys.Key);
        c.OnFixedUpdate(); // the released key reaches the inputs in the following step
        Assert.False(rival.Driving.InputState.HasFlag(InputType.Left));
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
        Engine.Time.FixedDeltaTime = 1f / 60f;
    }
}
