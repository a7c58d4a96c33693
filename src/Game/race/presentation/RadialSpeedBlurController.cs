using Engine;

namespace Game.Race.Presentation;

/// <summary>Feeds the radial speed blur from a rigid body's speed each frame: strength = multiplier × clamp01(|v| ÷ maxSpeed).</summary>
public sealed class RadialSpeedBlurController : Component
{
    public RigidBody? targetRigidbody;
    public float maxSpeed = 100f;
    public float blurMultiplier = 1.5f;

    /// <summary>The strength for a speed (0 for a maximum speed of 0 or less).</summary>
    public static float Strength(float speed, float maxSpeed, float multiplier) =>
        maxSpeed > 0f ? multiplier * Math.Clamp(speed / maxSpeed, 0f, 1f) : 0f;

    public override void OnFrame()
    {
        if (targetRigidbody is null || !Exists(targetRigidbody)) return;
        RadialSpeedBlurFeature.GlobalBlurStrength = Strength(targetRigidbody.Velocity.Length(), maxSpeed, blurMultiplier);
    }
}
