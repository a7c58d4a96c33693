/*
 * Drives a race driver through its controller, lets simulated time pass and reads back the
 * animator state, the bone rotations and whether the procedural pose has given way to a clip.
 * Player builds the scene and Frames advances it; state changes are checked only after enough
 * frames for the transition to finish. The last test needs no scene and inspects the clip curves
 * directly.
 */
using System.Numerics;
using Engine;
using Game.Protocol.Enums;
using Game.Race.Actors;
using Game.Race.Presentation;
using Game.Tests.Actors;
using Sample;
using DState = Game.Race.Presentation.DriverController.DriverState;

namespace Game.Tests.Presentation;

/// <summary>
/// The race driver's code-built clips: which controller state (and so which clip) an item result, an item hold and a
/// spin put the figure in, that the clip moves the bones while the procedural pose stands aside, and the way back.
/// </summary>
[Collection(EngineCollection.Name)]
public class DriverRaceClipTests
{
    private const float Dt = 1f / 60f;

    /// <summary>
    /// The caller takes ownership of the returned fixture and must dispose it, which the tests do
    /// with a using variable straight after the call.
    /// </summary>
    private static (ActorFixture fx, ActorPlayer player, Animator animator, DriverProceduralPose pose) Player()
    {
        var fx = new ActorFixture();
        var player = fx.BuildPlayer();
        var animator = player.DriverController.AnimatorController.Animator!;
        return (fx, player, animator, player.DriverRoot!.SceneObject.GetComponent<DriverProceduralPose>()!);
    }

    private static void Frames(ActorFixture fx, float seconds)
    {
        // Steps whole frames until the time is used up: 0.2 seconds is about 12 frames, and float
        // rounding in the sum may add one more.
        for (float t = 0f; t < seconds; t += Dt) fx.Runtime.Step(Dt);
    }

    /// <summary>
    /// Looks at layer 0 only, the same layer whose states the hold test searches for a clip.
    /// </summary>
    private static bool In(Animator a, string state) => a.GetCurrentStateInfo(0).IsName(state);

    private static Transform Bone(ActorPlayer p, string name) => p.DriverRoot!.FindDescendant(name)!;

    /// <summary>
    /// Rolling and ForceJump expect the same clip, so the mapping from item animation to clip is
    /// not one to one.
    /// </summary>
    public static TheoryData<TrackItemAnimationType, string> Holds => new()
    {
        { TrackItemAnimationType.IceCube, DriverFigureClips.IceCubeHit },
        { TrackItemAnimationType.Rolling, DriverFigureClips.RollingAir },
        { TrackItemAnimationType.BattleElephant, DriverFigureClips.ElephantRiding },
        { TrackItemAnimationType.Bicycle, DriverFigureClips.CycleRiding },
        { TrackItemAnimationType.Thunderbolt, DriverFigureClips.ThunderboltHit },
        { TrackItemAnimationType.ForceJump, DriverFigureClips.RollingAir },
    };

    [Theory]
    [MemberData(nameof(Holds))]
    public void An_item_holding_the_driver_plays_its_reaction_clip_until_it_lets_go(TrackItemAnimationType type, string clip)
    {
        var (fx, player, animator, pose) = Player();
        using var _ = fx;
        Frames(fx, 0.2f);
        // The flag true starts the hold and false, further down, ends it; half a second later the
        // state must still be the reaction clip.
        player.DriverController.Execute(DState.TrackItem, type, true);
        Frames(fx, 0.5f);
        Assert.True(In(animator, clip), $"expected {clip}");
        Assert.True(pose.IsClipStateActive);
        Assert.NotNull(animator.Controller!.Layers[0].States.FirstOrDefault(s => s.Name == clip)?.Clip);
        var held = new[] { "Bip001 Spine", "Bip001 Neck", "Bip001 L UpperArm", "Bip001 R UpperArm" }
            .Select(n => Bone(player, n).LocalRotation).ToArray();
        // The dot product with identity is the cosine of half the turn, so 0.995 means a turn of
        // about 11.5 degrees. Both signs are tested because q and -q are the same rotation, and
        // one turned bone of the four is enough.
        Assert.Contains(held, q => Quaternion.Dot(q, Quaternion.Identity) is < 0.995f and > -0.995f); // the clip turns the upper body

        player.DriverController.Execute(DState.TrackItem, type, false);
        Frames(fx, 0.5f);
        Assert.True(In(animator, "D_Idle"));
        Assert.False(pose.IsClipStateActive);
    }

    [Theory]
    [InlineData(true, "D_Item_Success_1", "Bip001 R UpperArm")]
    [InlineData(false, "D_Item_Fail_1", "Bip001 L UpperArm")]
    public void A_fired_items_result_plays_the_fist_pump_or_the_head_shake_once(bool success, string clip, string arm)
    {
        var (fx, player, animator, pose) = Player();
        using var _ = fx;
        Frames(fx, 0.2f);
        player.DriverController.Execute(DState.UseItem, TrackItemType.SharkMissile, success);
        Frames(fx, 0.35f);
        Assert.True(In(animator, clip));
        // The arm is raised well above the wheel: pitched up (about -x) by more than 60 degrees.
        var up = Bone(player, arm).LocalRotation;
        // Recovers the pitch from the quaternion: a turn of 60 degrees about -x has X = -0.5, and
        // 2 * asin(0.5) gives 60. The sign of W folds q and -q together, and the clamp keeps
        // rounding from pushing Asin out of its domain.
        float pitch = 2f * MathF.Asin(Math.Clamp(-up.X * MathF.Sign(up.W), -1f, 1f)) * 180f / MathF.PI;
        Assert.True(pitch > 60f, $"arm pitched {pitch} ({up})");
        // Nothing ends this state by hand, unlike an item hold: the clip must have run out and
        // returned to idle by about 1.55 seconds after the call.
        Frames(fx, 1.2f);
        Assert.True(In(animator, "D_Idle"));
        Assert.False(pose.IsClipStateActive);
    }

    [Fact]
    public void A_spinning_car_makes_the_driver_dizzy_but_not_once_it_has_finished()
    {
        var (fx, player, animator, _) = Player();
        using var _ = fx;
        player.DriverController.AnimatorController.Enabled = false; // hold the spin flag as written here
        animator.SetBool("IsSpinVehicle", true);
        Frames(fx, 0.4f);
        Assert.True(In(animator, DriverFigureClips.Spin));
        animator.SetBool("IsSpinVehicle", false);
        Frames(fx, 0.4f);
        Assert.True(In(animator, "D_Idle"));

        // The same flag that led to the spin clip above must now lose to the finish state.
        player.DriverController.Execute(DState.GoalIn, true);
        animator.SetBool("IsSpinVehicle", true);
        Frames(fx, 0.4f);
        Assert.True(In(animator, "D_Final_Goal"));
    }

    [Fact]
    public void Every_clip_state_of_the_figure_has_its_clip_and_drives_only_the_upper_body()
    {
        string[] upper = ["Bip001 Spine", "Bip001 Spine1", "Bip001 Neck", "Bip001 Head", "Bip001 L UpperArm", "Bip001 R UpperArm", "Bip001 L Forearm", "Bip001 R Forearm"];
        foreach (var name in DriverFigureClips.States)
        {
            var clip = DriverFigureClips.Get(name);
            Assert.NotNull(clip);
            // A curve path lists bones separated by slashes, so its last segment is the bone the
            // curve moves. A bone missing from the list above, such as a leg, fails here.
            Assert.All(clip!.Curves, c => Assert.Contains(c.Path.Split('/')[^1], upper));
            // A pitch past 90 degrees would flip when the clip's angles are read back one by one.
            foreach (var c in clip.Curves.Where(c => c.Property == AnimatedProperty.LocalEulerX))
                for (float t = 0f; t <= clip.Length; t += 0.02f) Assert.InRange(c.Curve.Evaluate(t), -89f, 89f);
        }
    }
}
