using System.Numerics;
using Game.Race.Actors;
using Game.Tests.Actors;

namespace Game.Tests.Rivals;

[Collection(EngineCollection.Name)]
public class FenceSideTests
{
    private static float Yaw(Vector3 f) => MathF.Atan2(f.X, f.Z) * 180f / MathF.PI;

    private static (ActorFixture f, ActorUser car, ComponentAutoHandleForFence c) Car(float headingDeg)
    {
        var f = new ActorFixture();
        var car = f.BuildPlayer();
        Assert.Null(car.FindComponent<ComponentAutoHandleForFence>()); // the factory attaches it to no racer
        var c = new ComponentAutoHandleForFence();
        c.SetOwner(car, -1, -1);
        c.AutoState.Enter();
        car.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, headingDeg * MathF.PI / 180f);
        car.Driving.RoadWidthSign = 1f; // on the right half, the fence to the right (its normal points left)
        return (f, car, c);
    }

    [Theory]
    [InlineData(60f, true)]    // 30° from straight into the fence: turned away by a share of the gap to the target
    [InlineData(120f, false)]  // heading away from the fence by 30°: left alone
    public void A_car_close_to_the_fence_is_turned_away_unless_it_already_heads_away(float heading, bool turned)
    {
        var (f, car, c) = Car(heading);
        using var _ = f;
        float dis = 0.5f;
        c.AutoState.Correct(c.VehicleWidth + dis, -Vector3.UnitX, car.Transform.Position + Vector3.UnitX * 3f, Vector3.Zero, 1f / 60f);
        float k = MathF.Pow(1f - dis / c.SideFenceCheckDistance, 2f);
        float angle = 90f - heading;
        float expected = turned ? heading - (k * 90f - angle) * (10f / 60f) : heading;
        Assert.Equal(expected, Yaw(car.Transform.Forward), 1e-2f);
        Assert.Equal(turned, car.Driving.IsNearFence);
    }

    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void Pressing_a_steering_key_suppresses_only_the_second_correction(bool pressed, bool turned)
    {
        var (f, car, c) = Car(0f); // parallel: 90° from the fence direction, above the target far from it
        using var _ = f;
        if (pressed) car.SetInputState(Game.Protocol.Enums.InputType.Left, true);
        c.AutoState.Correct(c.VehicleWidth + 0.4f, -Vector3.UnitX, car.Transform.Position + Vector3.UnitX * 3f, Vector3.Zero, 1f / 60f);
        Assert.Equal(turned, MathF.Abs(Yaw(car.Transform.Forward)) > 1e-3f);
    }

    [Fact]
    public void A_car_inside_its_clearance_is_pushed_back_to_half_its_width()
    {
        var (f, car, c) = Car(0f);
        using var _ = f;
        var p0 = car.Transform.Position;
        var fencePoint = p0 + Vector3.UnitX * 0.5f;
        c.AutoState.Correct(0.5f, -Vector3.UnitX, fencePoint, Vector3.Zero, 1f / 30f);
        Assert.Equal(p0.X - (c.VehicleWidth - 0.5f), car.Transform.Position.X, 1e-3f);
        Assert.Equal(p0.Y, car.Transform.Position.Y, 1e-4f);
    }
}
