using Game.Race.Actors;

namespace Game.Lobby.World;

/// <summary>
/// The lobby car's body lean: the race's, except that a car shows over-steer only above half its top speed (a bike
/// as in the race).
/// </summary>
public sealed class ComponentWorldExaggeratedForce : ComponentExaggeratedForce
{
    protected override bool _isOverSteering
    {
        get
        {
            var v = _vehicle!;
            var d = v.Driving;
            if (v.IsBike) return d.CurSteer != 0f || d.DriftState == DriftState.DRIFT_IN;
            float max = v.Stat.MaxSpeedMPS;
            float share = max > 0f ? Math.Clamp(d.CurSpeedMPS / max, 0f, 1f) : 0f;
            return d.IsOverSteering && share > 0.5f;
        }
    }
}
