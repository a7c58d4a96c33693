using System.Numerics;
using Engine;
using Game.Core;
using Game.Lobby.Shell;
using Game.Protocol.Enums;
using static Game.ClientState.LobbyPageType;

namespace Game.Tests.Lobby;

public sealed class PageBaseTests : LobbyHudTest
{
    private FixturePage _page = null!;

    // The garage's first-visit greeting would open over the page and take its camera input.
    public PageBaseTests() => Engine.Settings.SetInt("0_EnterGarage", 1);

    private FixturePage Garage(BasePage.CameraInfo camera)
    {
        _page = Recording(Game.ClientState.LobbyPageType.Garage);
        _page.CamInfo = camera;
        return _page;
    }

    private static BasePage.CameraInfo Camera(float reset = 0f, float autoRotation = 0f) => new()
    {
        useCamera = true,
        BaseAngles = new Vector3(10f, 20f, 0f),
        MinAngle = new Vector3(-20f, -90f, 0f),
        MaxAngle = new Vector3(45f, 90f, 0f),
        BaseDist = 5f,
        BikeBaseDist = 7f,
        MinDist = 2f,
        MaxDist = 6f,
        Offset = 0.5f,
        Height = 1.2f,
        ResetCameraControlSettingTime = reset,
        AutoRotationSpeed = autoRotation,
    };

    [Theory]
    [InlineData(LobbyWorld, "false", 0)] // the lobby scene's first entry into the world
    [InlineData(LobbyWorld, "true", 1)]
    [InlineData(LobbyWorld, "none", 1)]
    [InlineData(LobbyWorld, "1", 1)]     // a first parameter that is not a bool
    [InlineData(Game.ClientState.LobbyPageType.Garage, "false", 1)] // every other page always sounds
    public void The_page_change_sound_plays_except_for_the_world_entered_with_false(Game.ClientState.LobbyPageType type, string first, int sounds)
    {
        var page = Recording(type);
        Build(page);
        object?[] parameters = first switch { "false" => [false], "true" => [true], "1" => [1], _ => [] };
        Hud.ChangePage(type, null, false, parameters);
        Settle();
        Assert.Equal(sounds, page.Sounds);
        Assert.True(page.IsEntered);
    }

    [Theory]
    [InlineData(5.5f, 1f, 6f)]
    [InlineData(5.5f, -5f, 2f)]
    [InlineData(4f, 0.5f, 4.5f)]
    public void A_scroll_moves_the_camera_distance_within_the_limits_with_the_offset_and_base_distance(float at, float delta, float posted)
    {
        Build(Garage(Camera()));
        Show(LobbyWorld);
        Show(Game.ClientState.LobbyPageType.Garage);
        Model(dist: at);
        Posted.Clear();
        _page.OnMouseScroll(delta);
        var e = Assert.Single(PostedOf(LobbyEvent.EventType.CameraDistance));
        Assert.Equal((0.5f, posted, 5f), (e.GetFloatValue(0), e.GetFloatValue(1), e.GetFloatValue(2)));
    }

    [Theory]
    [InlineData(350f, 20f, -16f)] // 350 folds to −10 first: −10 − 20 × 0.3
    [InlineData(350f, 60f, -20f)] // the lower limit, not the upper one
    [InlineData(10f, -100f, 40f)]
    public void A_drag_turns_the_pitch_from_the_folded_angle_within_the_limits(float pitch, float dragUp, float posted)
    {
        Build(Garage(Camera()));
        Show(LobbyWorld);
        Show(Game.ClientState.LobbyPageType.Garage);
        Model(angles: new Vector3(pitch, 350f, 0f));
        Posted.Clear();
        _page.SetCameraRotation(new Vector2(10f, dragUp));
        var angles = Assert.Single(PostedOf(LobbyEvent.EventType.CameraRotation)).GetVector3Value(0);
        Assert.Equal(posted, angles.X, 3);
        Assert.Equal(-7f, angles.Y, 3); // 350 folds to −10, plus 10 × 0.3
    }

    [Fact]
    public void A_scrolled_camera_returns_to_its_default_after_the_idle_time_and_drags_restart_it()
    {
        Build(Garage(Camera(reset: 5f)));
        Show(LobbyWorld);
        Show(Game.ClientState.LobbyPageType.Garage);
        Model();
        _page.OnMouseScroll(0.5f);
        Assert.True(_page.IsInputCameraControl);
        Seconds(3f);
        _page.SetCameraRotation(new Vector2(1f, 0f)); // restarts the five seconds
        Posted.Clear();
        Seconds(4.5f);
        Assert.Empty(PostedOf(LobbyEvent.EventType.CameraMovement));
        Seconds(1f);
        var e = Assert.Single(PostedOf(LobbyEvent.EventType.CameraMovement));
        Assert.Equal((Vector3.Zero, new Vector3(10f, 20f, 0f), new Vector3(0.5f, 0f, 0f)), (e.GetVector3Value(0), e.GetVector3Value(1), e.GetVector3Value(2)));
        Assert.Equal((5f, 5f, 1.2f), (e.GetFloatValue(0), e.GetFloatValue(1), e.GetFloatValue(2)));
        Assert.False(_page.IsInputCameraControl);
    }

    [Fact]
    public void Auto_rotation_adds_its_step_every_frame_once_the_camera_was_left_alone_for_a_second()
    {
        Build(Garage(Camera(autoRotation: 0.2f)));
        Show(LobbyWorld);
        Show(Game.ClientState.LobbyPageType.Garage);
        Model(angles: new Vector3(10f, 30f, 0f));
        _page.OnMouseScroll(0.1f); // input sets the idle time back to 0
        Posted.Clear();
        Frames(58);
        Assert.Empty(PostedOf(LobbyEvent.EventType.CameraRotation));
        Frames(12);
        var turns = PostedOf(LobbyEvent.EventType.CameraRotation).Select(e => e.GetVector3Value(0).Y).ToList();
        Assert.InRange(turns.Count, 9, 12); // one a frame from the first second on
        Assert.All(turns, y => Assert.Equal(30.2f, y, 3));
        Frames(30, 1f / 30f); // at half the frame rate the same step per frame: half the speed
        Assert.Equal(turns.Count + 30, PostedOf(LobbyEvent.EventType.CameraRotation).Count());
    }

    [Theory]
    [InlineData(VehicleModelType.Car, 5f)]
    [InlineData(VehicleModelType.Bike, 7f)]
    public void Every_event_with_a_base_distance_takes_the_bike_distance_on_a_bike_page(VehicleModelType model, float baseDist)
    {
        var page = Garage(Camera());
        page.VehicleModel = model;
        Build(page);
        Show(LobbyWorld);
        Show(Game.ClientState.LobbyPageType.Garage);
        Model();
        Posted.Clear();
        page.SetCameraDefaultMovement();
        page.SetCameraDefaultTransform();
        page.SetCameraCustomMovement(Vector3.Zero, Vector3.Zero);
        page.OnMouseScroll(0.1f);
        Assert.Equal([baseDist, baseDist, baseDist], PostedOf(LobbyEvent.EventType.CameraMovement).Concat(PostedOf(LobbyEvent.EventType.CameraTransform))
            .Select(e => e.GetFloatValue(1)));
        Assert.Equal(baseDist, Assert.Single(PostedOf(LobbyEvent.EventType.CameraDistance)).GetFloatValue(2));
    }

    [Fact]
    public void Without_an_area_model_or_with_the_camera_unused_the_camera_operations_post_nothing()
    {
        var camera = Camera(autoRotation: 0.2f);
        Build(Garage(camera));
        Show(LobbyWorld);
        Show(Game.ClientState.LobbyPageType.Garage);
        Posted.Clear();
        _page.OnMouseScroll(1f);
        _page.SetCameraRotation(Vector2.One);
        Seconds(1.5f);
        camera.useCamera = false;
        Model();
        _page.OnMouseScroll(1f);
        _page.SetCameraDefaultMovement();
        Seconds(1.5f);
        Assert.DoesNotContain(Posted, e => e.Type is >= LobbyEvent.EventType.CameraPosition and <= LobbyEvent.EventType.CameraTransform);
    }
}
