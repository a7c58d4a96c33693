/*
 * Opens the developer test race headless and checks the test behaviours found in the live scene.
 * Each test gets a game of its own from Open, which returns once the item panel and the bike rig
 * are there, and disposes it through its using declaration. Behaviour then looks a component up
 * through the static scene search, so it needs an open game first. The tests read the state as
 * composed, or press a canvas button or call the component and read what changed.
 */
using Engine;
using Game.Race.Dev;
using Game.Race.Items;
using Game.Race.Presentation;
using Sample;

namespace Desktop.Tests.Journeys;

/// <summary>
/// The developer's test race with the item panel (<c>--test-race --item-panel</c>), composed as the program composes
/// it: beside the panel the developer corner carries the seven test behaviours, each doing its job.
/// </summary>
[Collection(nameof(TrackViewTests))]
public sealed class TestBehaviourJourneyTests
{
    private static HeadlessGame Open()
    {
        var game = new HeadlessGame("--test-race", "--item-panel");
        // Waits for the bike as well as the rig component, because the rig tests read VehicleBody
        // and what hangs below it straight away.
        Assert.True(game.StepUntil(() => SceneObject.FindObjectOfType<TrackItemTestUI>() is not null
            && SceneObject.FindObjectOfType<BikeRigTestScene>() is { VehicleBody: not null }), game.LogText);
        return game;
    }

    /// <summary>
    /// Throws with the type's name instead of returning null, so a behaviour absent from the scene
    /// fails its test by name.
    /// </summary>
    private static T Behaviour<T>() where T : Component => SceneObject.FindObjectOfType<T>() ?? throw new InvalidOperationException($"no {typeof(T).Name}");

    [Fact]
    public void The_rig_check_seats_the_driver_on_the_bike_with_its_hands_on_the_grips()
    {
        using var game = Open();
        var rig = Behaviour<BikeRigTestScene>();
        Assert.NotNull(rig.Animator);
        Assert.Equal(Game.Race.Actors.Factory.NAME_SHEET_POS, rig.characterObject!.Transform.Parent!.SceneObject.Name);
        // A zero local position puts the driver exactly on its parent point; the parent's name
        // alone would also pass with an offset.
        Assert.Equal(System.Numerics.Vector3.Zero, rig.characterObject.Transform.LocalPosition);
        var controller = Assert.IsType<ActorRigController>(rig.rigController);
        Assert.Equal(BikeRigTestScene.NAME_LEFT_HAND_POS, controller.LeftHandIk.Target?.SceneObject.Name);
        Assert.Equal(BikeRigTestScene.NAME_RIGHT_HAND_POS, controller.RightHandIk.Target?.SceneObject.Name);
        Assert.Equal(1f, rig.RigWeight());
        Assert.Null(rig.GetPoseAttr());
        Assert.DoesNotContain(game.Log.Entries, e => e.Text.StartsWith("Not found", StringComparison.Ordinal));
    }

    [Fact]
    public void The_rig_check_logs_a_missing_hand_point_and_stops()
    {
        using var game = Open();
        var rig = Behaviour<BikeRigTestScene>();
        var right = rig.VehicleBody!.FindDescendant(BikeRigTestScene.NAME_RIGHT_HAND_POS)!.SceneObject;
        // The renamed object stays on the bike, but a search by the hand point's name no longer
        // finds it. The rename must come before InitObjects runs again.
        right.Name = "Elsewhere";
        Assert.False(rig.InitObjects());
        Assert.Contains(game.Log.Entries, e => e.Text == BikeRigTestScene.NoRightHand);
    }

    [Fact]
    public void The_skin_buttons_switch_the_makeup_paint_the_skin_and_swap_the_hair()
    {
        using var game = Open();
        var skin = Behaviour<TestCharacterSkin>();
        Assert.False(skin.showMakeup);
        game.Press($"{TestBehaviourStage.CanvasName}/{TestBehaviourStage.MakeupButton}");
        // The button is a toggle: the first press puts this very texture on the head's decal slot
        // and sets showMakeup, the second empties the slot and clears the flag.
        Assert.Same(skin.makeupTexture, skin.head!.Material!.GetTexture(TestCharacterSkin.DecalTexture));
        Assert.True(skin.showMakeup);
        game.Press($"{TestBehaviourStage.CanvasName}/{TestBehaviourStage.MakeupButton}");
        Assert.Null(skin.head.Material!.GetTexture(TestCharacterSkin.DecalTexture));
        Assert.False(skin.showMakeup);

        game.Press($"{TestBehaviourStage.CanvasName}/{TestBehaviourStage.SkinButton}");
        // One press colours head, body and pants through the mask colour, and the hair through a
        // colour property of its own.
        foreach (var r in new[] { skin.head, skin.body!, skin.pants! }) Assert.Equal(TestBehaviourStage.SkinColor, r.Material!.GetColor(TestCharacterSkin.MaskColor));
        Assert.Equal(TestBehaviourStage.HairColor, skin.hairA!.GetComponent<Renderer>()!.Material!.GetColor(TestCharacterSkin.HairColor));

        // Checked before the press too, so the test proves a swap: one hair is active at a time, A
        // first, then B.
        Assert.True(skin.hairA.ActiveSelf && !skin.hairB!.ActiveSelf);
        game.Press($"{TestBehaviourStage.CanvasName}/{TestBehaviourStage.HairButton}");
        Assert.True(!skin.hairA.ActiveSelf && skin.hairB.ActiveSelf);
    }

    // The other five hold the developer corner's settings for the scene and do nothing else: nothing in the race moves
    // or collides with them.
    [Theory]
    [InlineData(nameof(AnimationBlendTest))]
    [InlineData(nameof(CollisionTest))]
    [InlineData(nameof(RotationTest))]
    [InlineData(nameof(ServerNowTest))]
    [InlineData(nameof(GetTickCountHook))]
    public void A_setting_holder_holds_the_corners_settings(string behaviour)
    {
        using var game = Open();
        // Attribute arguments must be constants, so the theory passes names and each case supplies
        // the type for Behaviour.
        switch (behaviour)
        {
            case nameof(AnimationBlendTest):
                var blend = Behaviour<AnimationBlendTest>();
                Assert.True(blend.First is not null && blend.Second is not null && blend.BlendAnimationName.Length > 0);
                Assert.Equal(["Idle", "Drive"], blend.Clips.Select(c => c.ClipName));
                break;
            case nameof(CollisionTest):
                var collision = Behaviour<CollisionTest>();
                // The patterns also fail on null, so both objects must be set and disabled.
                Assert.True(collision.First is { Enabled: false } && collision.Second is { Enabled: false });
                break;
            case nameof(RotationTest):
                var rotation = Behaviour<RotationTest>();
                Assert.True(rotation is { Angle: 90f, First: not null, Second: not null }, "the rotation check's settings");
                Assert.Equal(System.Numerics.Vector3.UnitY, rotation.Axis);
                break;
            case nameof(ServerNowTest):
                Assert.Equal("Server now", Behaviour<ServerNowTest>().Text?.Text);
                break;
            // Takes GetTickCountHook, and would also take a newly added name that has no case of
            // its own.
            default:
                Assert.Equal(TestBehaviourStage.RootName, Behaviour<GetTickCountHook>().SceneObject.Name);
                break;
        }
    }
}
