using System.Numerics;
using Game.Protocol.Enums;
using Game.Race.Actors;

namespace Game.Race.Items;

/// <summary>The stat bonuses of a vehicle's abilities.</summary>
public sealed class AbilityStat
{
    public float Accel;
    public float DriftDeceleration;
    public float MaxSpeed;
    public float Handling;
    public float Power;
    public float Torque;
}
