/*
 * Exercises the race HUD's minimap: placing icons from world positions, turning the map with the
 * heading, ordering and colouring icons, and the picture in the sample track scene. The first
 * three build a HUD through Map and drive the Minimap directly, joining racers before asking for
 * their icons. The last loads the track and samples its texture instead.
 */
using System.Numerics;
using Engine;
using Game.Protocol.Enums;
using Game.Race.Actors;
using Game.Race.Hud;
using Game.Race.Session;
using Game.Tests.Actors;
using Sample;

namespace Game.Tests.Hud;

[Collection(EngineCollection.Name)]
public class MinimapTests
{
    private static Minimap Map(HudFixture f)
    {
        var hud = f.BuildHud();
        return hud.MinimapUI!;
    }

    [Fact]
    public void An_800_by_600_ground_pictured_400_by_300_maps_200_minus_150_to_100_minus_75()
    {
        using var f = new HudFixture();
        var me = f.Player();
        var map = Map(f);
        // Picture size over ground size gives the scale, 400 / 800 = 0.5 on both axes. World X 200
        // becomes 100 and world Z -150 becomes the picture's Y of -75; the height of 5 plays no
        // part.
        map.SetSizes(new Vector2(400f, 300f), new Vector2(800f, 600f));
        map.JoinUser(me);
        me.Transform.Position = new Vector3(200f, 5f, -150f);
        map.UpdateMinimapIcon();
        Assert.True(map.TryGetIcon(me.UserIndex, out var icon));
        Assert.Equal(new Vector2(100f, -75f), icon!.RectTransform.AnchoredPosition);
        Assert.Equal($"Minimap_Icon_{me.UserIndex}", icon.SceneObject.Name); // the template's name and the user index
    }

    [Fact]
    public void The_map_turns_the_short_way_from_170_to_minus_170_degrees()
    {
        using var f = new HudFixture();
        var map = Map(f);
        static Vector3 Heading(float deg) => new(MathF.Sin(deg * MathF.PI / 180f), 0f, MathF.Cos(deg * MathF.PI / 180f));
        // Each call moves the stored angle 0.3 of the remaining way, so after 60 calls about
        // 0.7^60 of the gap is left and the map has settled at 170.
        for (int i = 0; i < 60; i++) map.GetMiniMapAngles(Heading(170f), 0.3f);
        Assert.Equal(170f, map.MinimapAngles.Z, 1);
        Assert.Equal(176f, map.GetMiniMapAngles(Heading(-170f), 0.3f).Z, 1); // 0.3 of 20° further on, not of 340° back
        float z = 0f;
        // Passing 180 has to wrap: the settled angle reads -170, not 190.
        for (int i = 0; i < 60; i++) z = map.GetMiniMapAngles(Heading(-170f), 0.3f).Z;
        Assert.Equal(-170f, z, 1);
        Assert.Equal(90f, Minimap.SignedAngle(Vector3.UnitZ, Vector3.UnitX, Vector3.UnitY), 3);
        Assert.Equal(180f, Minimap.SignedAngle(Vector3.UnitZ, -Vector3.UnitZ * 1.0000001f, Vector3.UnitY), 3); // a rounded dot product beyond −1 is clamped
    }

    [Fact]
    public void Icons_stack_by_rank_with_the_leader_on_top_and_take_team_colours()
    {
        using var f = new HudFixture();
        RaceStorage.RoomInfo.RoomMatchType = RaceMatchType.Team;
        var me = f.Player();
        var users = new[] { f.Actors.Build(ActorFixture.Participant(-1, 1, team: TeamType.Blue)), f.Actors.Build(ActorFixture.Participant(-2, 2, team: TeamType.Red)),
            f.Actors.Build(ActorFixture.Participant(-3, 3, team: TeamType.Blue)) };
        var map = Map(f);
        foreach (var u in users) map.JoinUser(u);
        // The player's own icon can be looked up by index but stays out of UserIconListByRank,
        // which is why four racers give a list of three.
        map.JoinUser(me);
        map.JoinUser(users[0]); // a second join of the same index
        (users[0].Driving.CurRank, users[1].Driving.CurRank, users[2].Driving.CurRank) = (3, 1, 2);
        map.SortByRank();
        Assert.Equal([3, 2, 1], map.UserIconListByRank.Select(i => i.Rank));
        Assert.Equal(3, map.UserIconListByRank.Count);
        // The list runs from last to first, so the leader's later sibling index draws it over the
        // others.
        Assert.True(map.UserIconListByRank[2].Transform.GetSiblingIndex() > map.UserIconListByRank[0].Transform.GetSiblingIndex());
        map.TryGetIcon(1, out var blue);
        map.TryGetIcon(2, out var red);
        map.TryGetIcon(0, out var mine);
        Assert.Same(blue!.BlueIcon, blue.ShownIcon);
        Assert.Same(red!.RedIcon, red.ShownIcon);
        Assert.Same(mine!.MyIcon, mine.ShownIcon);

        RaceStorage.RoomInfo.RoomMatchType = RaceMatchType.Solo;
        // The colour is chosen when InitColor runs, so it is called again after the match type
        // changes. Outside team matches a Blue racer gets the red icon.
        blue.InitColor();
        Assert.Same(blue.RedIcon, blue.ShownIcon);

        // Leaving drops the racer from both the index lookup and the ranked list, 3 down to 2.
        map.LeaveUser(users[1]);
        Assert.False(map.TryGetIcon(2, out _));
        Assert.Equal(2, map.UserIconListByRank.Count);
    }

    [Fact]
    public void The_sample_track_scene_carries_a_minimap_picture_that_covers_its_road()
    {
        using var f = new HudFixture();
        var track = TrackGenerator.Load(TrackGenerator.SampleTrackScene);
        var renderer = SceneObject.FindIncludingInactive(Minimap.MINIMAP_SPRITE_RENDERER)!.GetComponent<SpriteRenderer>()!;
        Assert.NotNull(renderer);
        var bounds = renderer.WorldBounds;
        var texture = (Texture)renderer.Sprite!.Texture;
        var start = track.SingleStartPoints[0].Transform.Position;
        // The start point lies on the road: its pixel is painted.
        float u = (start.X - (bounds.Center.X - bounds.Extents.X)) / (2f * bounds.Extents.X);
        // Distance from the low edge over the full size: with centre 0 and extent 50, a start at
        // 25 gives 75 / 100 = 0.75. World Z runs along the texture's height.
        float v = (start.Z - (bounds.Center.Z - bounds.Extents.Z)) / (2f * bounds.Extents.Z);
        var pixel = texture.GetPixel((int)(u * texture.Width), (int)(v * texture.Height));
        Assert.Equal(MinimapPictureBuilder.RoadColor, pixel);
        // The corner lies off the road and must be transparent.
        Assert.Equal(0, texture.GetPixel(0, 0).A);
    }
}
