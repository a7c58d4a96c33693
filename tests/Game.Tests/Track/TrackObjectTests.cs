/*
 * Checks how a prop with TrackObjectNormal answers a vehicle's hit: below one impulse it stays
 * put, from there on it is pushed, and from a higher one it also breaks and is hidden after a
 * wait. The track manager's reset then restores it. Prop builds the fixture and a prop at the
 * origin, and the tests call Hit directly instead of staging a collision. Time passes only where a
 * test runs frames.
 */
using System.Numerics;
using Engine;
using Game.Race.Track;

namespace Game.Tests.Track;

[Collection(EngineCollection.Name)]
public class TrackObjectTests
{
    /// <summary>
    /// The contact lies 1 m from the prop's centre on the -z side, so the line from it through the
    /// centre is +z and the push shows up in the z velocity.
    /// </summary>
    private static readonly ContactPoint[] FrontHit = [new() { Point = new Vector3(0, 0, -1), Normal = Vector3.UnitZ }];

    /// <summary>
    /// The collider sits on a child object, which lets the tests tell a hidden prop (child
    /// inactive) from one whose collider is merely off. The caller has to dispose the returned
    /// fixture.
    /// </summary>
    private static (TrackFixture Fixture, TrackObjectNormal Prop, SceneObject Part, BoxCollider Collider) Prop()
    {
        var f = new TrackFixture();
        var root = new SceneObject("Prop");
        root.Transform.Position = new Vector3(0, 0, 0);
        var part = new SceneObject("Part");
        part.Transform.SetParent(root.Transform);
        var collider = part.AddComponent<BoxCollider>();
        root.AddComponent<RigidBody>();
        var prop = root.AddComponent<TrackObjectNormal>();
        return (f, prop, part, collider);
    }

    [Theory]
    [InlineData(999f, false, false)]
    [InlineData(1000f, true, false)]
    [InlineData(4999f, true, false)]
    [InlineData(5000f, true, true)]
    [InlineData(-1000f, true, false)] // moving away: pulls the prop towards the vehicle's side
    public void Impulse_thresholds_move_and_break_at_exactly_their_values(float speedTimesMass, bool moves, bool breaks)
    {
        var (f, prop, _, collider) = Prop();
        using var _ = f;
        const float mass = 1000f;
        // Speed is the case's value divided by the mass, so the impulse comes out as the value
        // itself: 999 means 0.999 m/s at 1000 kg. Both limits are inclusive.
        float impulse = prop.Hit(new Vector3(0, 0, speedTimesMass / mass), mass, FrontHit);

        // The returned impulse is a magnitude, positive even for the vehicle moving away, while
        // the velocity below keeps its sign.
        Assert.Equal(MathF.Abs(speedTimesMass), impulse, 1e-2f);
        var v = prop.Body!.Velocity;
        if (moves)
        {
            // 2 m_v s_v / (m_o + m_v) along the line from the contact through the centre.
            float expected = 2f * mass * (speedTimesMass / mass) / (10f + mass);
            // For the 1000 case: 2 × 1000 × 1 / (10 + 1000), about 1.98 m/s.
            Assert.Equal(expected, v.Z, 1e-3f);
        }
        else Assert.Equal(Vector3.Zero, v);

        Assert.Equal(breaks, prop.IsBreaking);
        // A break switches the collider off at once, before the prop is hidden.
        Assert.Equal(!breaks, collider.Enabled);
    }

    [Fact]
    public void A_hit_without_contact_points_does_nothing()
    {
        var (f, prop, _, collider) = Prop();
        using var _ = f;
        // 100 m/s at 1000 kg would be far above both limits, so the zero comes from the empty
        // contact list alone.
        Assert.Equal(0f, prop.Hit(new Vector3(0, 0, 100), 1000f, []));
        Assert.Equal(Vector3.Zero, prop.Body!.Velocity);
        Assert.True(collider.Enabled);
    }

    [Fact]
    public void A_broken_prop_hides_after_the_delay_and_the_track_reset_brings_it_back_still_at_its_start_pose()
    {
        var (f, prop, part, collider) = Prop();
        using var _ = f;
        prop.Hit(new Vector3(0, 0, 10), 1000f, FrontHit);
        Assert.True(prop.IsBreaking);
        Assert.True(part.ActiveSelf);
        // 12 × 0.05 = 0.6 s, long enough for the wait to end and the prop to be hidden.
        f.Runtime.RunFrames(12, 0.05f);
        Assert.True(prop.IsBroken);
        Assert.False(part.ActiveSelf);
        Assert.False(collider.Enabled);

        // Moved away first, so that the return to the origin can only come from the reset.
        prop.Transform.Position = new Vector3(5, 1, 3);
        f.Manager.ResetAllTrackObject();
        Assert.True(part.ActiveSelf);
        Assert.True(collider.Enabled);
        Assert.Equal(Vector3.Zero, prop.Transform.Position);
        Assert.Equal(Vector3.Zero, prop.Body!.Velocity);
        Assert.False(prop.IsBroken);
    }

    [Fact]
    public void A_break_still_waiting_at_the_reset_hides_the_prop_when_its_wait_ends_and_a_disabled_prop_is_not_reset()
    {
        var (f, prop, part, collider) = Prop();
        using var _ = f;
        prop.Hit(new Vector3(0, 0, 10), 1000f, FrontHit);
        // The reset restores the prop but does not cancel the wait already running, so the prop
        // still disappears within the 1 s (20 × 0.05) that follows.
        f.Manager.ResetAllTrackObject();
        Assert.True(part.ActiveSelf);
        Assert.True(collider.Enabled);
        f.Runtime.RunFrames(20, 0.05f);
        Assert.False(part.ActiveSelf);
        Assert.True(prop.IsBroken);

        prop.Transform.Position = new Vector3(5, 0, 0);
        // The reset passes over a disabled prop, which therefore keeps x = 5.
        prop.Enabled = false;
        f.Manager.ResetAllTrackObject();
        Assert.Equal(5f, prop.Transform.Position.X, 1e-4f);
    }
}
