using Game.Race.Actors;

namespace Game.Lobby.World;

/// <summary>
/// The lobby car's wheel graphics: the race's suspension travel, spin, dust and rear skid marks, with front wheels
/// that always follow the steering and never counter a drift. Nothing moves while the car is freezing.
/// </summary>
public sealed class ComponentWorldWheelGraphics : ComponentWheelGraphics
{
    protected override bool IsSteeringShown => true;

    protected override float SteerTarget(ActorVehicle v, DrivingData d) =>
        WheelGraphicRules.SteerTarget(false, v.IsBike, d.CurSteer, 0f, d.CurSpeedMPS, v.Stat.MaxSpeedMPS);

    /// <summary>A lobby car's rear wheel paints its skid mark whenever it is grounded.</summary>
    protected internal override bool PaintsSkidMark(WheelData w, DrivingData d, bool visible) => w.IsGrounded;

    public override void OnUpdate()
    {
        if (_vehicle is null) return;
        UpdateWheelGraphics();
    }
}
