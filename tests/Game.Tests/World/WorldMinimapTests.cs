using System.Numerics;
using Engine;
using Game.ClientState;
using Game.Lobby.Shell;
using Game.Lobby.World;
using Game.Protocol.Data;
using Game.Protocol.Enums;
using Game.Tests.Actors;
using Game.Tests.DataTables;

namespace Game.Tests.World;

/// <summary>The world minimap over a small fixture world: a 200 × 200 picture laid flat at the origin and four zones.</summary>
[Collection(EngineCollection.Name)]
public sealed class WorldMinimapTests
{
    private const long Zone = long.MinValue;

    /// <summary>The world's picture object (200 × 200 world units, 200 × 200 pixels) and a zone of each kind.</summary>
    private static void Dress(WorldFixture f)
    {
        var carrier = new SceneObject(LobbyWorldMinimap.MinimapSpriteRendererName);
        carrier.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f);
        var sprite = Sprite.FromTexture(new Texture(200, 200, "map"));
        sprite.PixelsPerUnit = 1f;
        carrier.AddComponent<SpriteRenderer>().Sprite = sprite;
        foreach (var type in Enum.GetValues<WorldArea.AreaType>())
        {
            var zone = new SceneObject("Zone" + type).AddComponent<WorldArea>();
            zone._areaType = type;
            zone.Transform.Position = new Vector3(-80f + 50f * (int)type, 0f, 60f);
            f.World.AreaList.Add(zone);
        }
    }

    private static LobbyWorldMinimap Map(WorldFixture f, bool full = false)
    {
        var canvas = UiFactory.CreateCanvas("Hud");
        var map = full
            ? UILobbyWorldPageViewTemplate.BuildFullMap(canvas.Transform, new Vector2(300f, 200f))
            : UILobbyWorldPageViewTemplate.BuildFullMap(canvas.Transform, new Vector2(190f, 190f));
        map._isFullSizeWorldMap = full;
        Assert.True(map.Initialize(f.World));
        return map;
    }

    private static void Races(int n) =>
        UserData.Instance.InitializeCareerData([new Career { CareerType = CareerType.TotalRaceCount, PeriodType = PeriodType.Total, Value = n }]);

    [Theory]
    // races, garage seen, driver seen -> guide keys (zone type + 10 circle, + 11 arrow)
    [InlineData(0, false, false, new long[] { 13, 14 })]
    [InlineData(1, false, false, new long[] { 10, 11 })]
    [InlineData(1, true, false, new long[0])]
    [InlineData(2, false, false, new long[] { 10, 11, 12, 13 })]
    [InlineData(2, true, false, new long[] { 12, 13 })]
    [InlineData(2, true, true, new long[0])]
    public void The_guide_marks_the_zone_the_race_count_calls_for_until_it_was_visited(int races, bool garage, bool driver, long[] guides)
    {
        using var f = new WorldFixture();
        Settings.Store = new MemorySettingsStore();
        Dress(f);
        Races(races);
        if (garage) Settings.SetInt($"{ActorFixture.PlayerNo}_EnterGarage", 1);
        if (driver) Settings.SetInt($"{ActorFixture.PlayerNo}_EnterDriver", 1);
        var map = Map(f);
        map.Enter();
        var keys = map._minimapIconDic.Keys.Where(k => k < 0).Select(k => k - Zone).Order().ToArray();
        Assert.Equal(new long[] { 0, 1, 2, 3 }.Concat(guides), keys);
    }

    [Theory]
    // me, target -> shown, position, angle
    [InlineData(0f, 0f, 150f, 0f, false, 140f, 0f, -90f)]    // within 200: hidden, still placed towards it
    [InlineData(0f, 0f, 0f, 300f, true, 0f, 140f, 0f)]       // straight up
    [InlineData(10f, 10f, -290f, 10f, true, -130f, 10f, 90f)] // to the left: a positive turn
    [InlineData(5f, 5f, 5f, 5f, false, 5f, 5f, 0f)]          // on the spot: no direction
    public void The_guide_arrow_stands_140_from_my_car_towards_the_circle_and_hides_within_200(float mx, float my, float tx, float ty, bool shown, float px, float py, float angle)
    {
        var (position, turn, visible) = LobbyWorldMinimap.ArrowPlacement(new Vector2(mx, my), new Vector2(tx, ty));
        Assert.Equal(shown, visible);
        Assert.Equal(px, position.X, 3);
        Assert.Equal(py, position.Y, 3);
        Assert.Equal(angle, turn, 3);
    }

    [Fact]
    public void Each_driving_car_has_one_icon_a_loading_one_none_and_a_reset_keeps_zones_and_my_car()
    {
        using var f = new WorldFixture();
        Settings.Store = new MemorySettingsStore();
        Dress(f);
        Races(5);
        Settings.SetInt($"{ActorFixture.PlayerNo}_EnterGarage", 1);
        Settings.SetInt($"{ActorFixture.PlayerNo}_EnterDriver", 1);
        f.Driving();
        var other = f.Build(2002);
        var loading = f.Build(2003);
        other.EnterActionState(ActorWorld.ExState.Normal);
        f.Manager.AddChannelMember([new ChannelMember { AccountSN = 2002 }, new ChannelMember { AccountSN = 2003 }]);
        var map = Map(f);
        map.Enter();
        map.JoinUser(other);
        map.JoinUser(other);
        map.JoinUser(loading);
        Assert.Equal([ActorFixture.PlayerNo, 2002L], map._minimapIconDic.Keys.Where(k => k > 0).Order());
        Assert.Equal(5, map._userIconListByRank.Count); // four zones and the other car
        Assert.Equal(1, map.SceneObject.GetComponentsInChildren<Game.Race.Hud.MinimapIcon>().Count(i => i.AccountIdx == 2002));

        f.World.FindActor(2002)!.EnterActionState(ActorWorld.ExState.Normal);
        map.ResetAllUsers(false);
        f.Frames(1); // the left icon's object goes at the end of the frame
        Assert.Equal(6, map._minimapIconDic.Count); // zones, my car and the other car again
        Assert.Equal(1, map.SceneObject.GetComponentsInChildren<Game.Race.Hud.MinimapIcon>().Count(i => i.AccountIdx == 2002));
        map.ResetAllUsers(true);
        Assert.Equal([2002L], map._minimapIconDic.Keys);
    }

    [Fact]
    public void Icons_sit_at_their_world_places_on_the_picture()
    {
        using var f = new WorldFixture();
        Settings.Store = new MemorySettingsStore();
        Dress(f);
        Races(5);
        f.Driving(at: new Vector3(30f, 0.5f, -40f));
        var map = Map(f);
        map.Enter();
        Assert.Equal(200f, map._terrainSize.X, 3);
        Assert.Equal(200f, map._terrainSize.Y, 3);
        var garage = map._minimapIconDic[Zone].Icon!.RectTransform.AnchoredPosition;
        Assert.Equal(-80f, garage.X, 2);
        Assert.Equal(60f, garage.Y, 2);
        var mine = map._minimapIconDic[ActorFixture.PlayerNo].Icon!.RectTransform.AnchoredPosition;
        Assert.Equal(30f, mine.X, 0);
        Assert.Equal(-40f, mine.Y, 0);
    }

    [Fact]
    public void A_full_turn_of_my_car_turns_the_map_the_short_way_without_a_360_degree_swing()
    {
        using var f = new WorldFixture();
        Dress(f);
        var map = Map(f);
        float previous = 0f;
        for (int step = 0; step <= 72; step++)
        {
            float a = step * 10f * MathF.PI / 180f;
            var direction = new Vector3(MathF.Sin(a), 0f, MathF.Cos(a));
            for (int i = 0; i < 20; i++)
            {
                float z = map.GetMiniMapAngles(direction, 0.3f).Z;
                // Each call turns the map by at most the 10° step of the car, never the long way round.
                Assert.True(MathF.Abs(Wrap(z - previous)) <= 10.01f, $"step {step}: {previous} -> {z}");
                previous = z;
            }
        }
    }

    [Theory]
    // the zone icon's place from the map's centre (190 × 190; the button covers x and y -89 to -45) -> where its label goes
    [InlineData(-67f, -30f, "above")]  // over the button: the label below would cover it, so it goes above the icon
    [InlineData(-67f, -88f, "over")]   // at the bottom edge on the button: above would cover it, below leaves the frame
    [InlineData(40f, 20f, "below")]    // away from the button: below its icon, as always
    public void A_zone_label_keeps_clear_of_the_world_map_button(float x, float y, string expected)
    {
        using var f = new WorldFixture();
        var canvas = UiFactory.CreateCanvas("Hud");
        var map = UILobbyWorldPageViewTemplate.BuildFullMap(canvas.Transform, new Vector2(190f, 190f));
        map._isFullSizeWorldMap = true;
        var area = map._minimapArea!;
        var button = UiFactory.CreateRect("WorldMapButton", area.Transform, new Vector2(44f, 44f));
        button.Set(Vector2.Zero, Vector2.Zero, new Vector2(0.5f), new Vector2(28f, 28f), new Vector2(44f, 44f));
        map._labelKeepOut = button;
        var icon = UILobbyWorldPageViewTemplate.MinimapIconTemplate(area.Transform);
        icon.RectTransform.AnchoredPosition = new Vector2(x, y);
        var label = icon.NameText!;
        label.Text = "Garage";
        label.SceneObject.SetActive(true);

        f.Frames(1); // laid out
        map.KeepLabelInFrame(icon, label);
        f.Frames(1);

        // The words' own width (the label's box is wider than "Garage").
        var (l, r, b, t) = Box(label.RectTransform);
        float middle = (l + r) / 2f, half = label.PreferredWidth / 2f;
        (l, r) = (middle - half, middle + half);
        var (bl, br, bb, bt) = Box(button);
        var (fl, fr, fb, ft) = Box(area);
        Assert.False(l < br && r > bl && b < bt && t > bb, $"label {l}..{r} x {b}..{t} lies on the button");
        Assert.True(l >= fl && r <= fr && b >= fb && t <= ft, $"label {l}..{r} x {b}..{t} leaves the frame");
        var at = label.RectTransform.AnchoredPosition;
        Assert.Equal(expected, at.Y > LobbyWorldMinimap.LabelGap + 1f ? "over" : at.Y > 0f ? "above" : "below");
    }

    private static (float Left, float Right, float Bottom, float Top) Box(RectTransform rect)
    {
        var c = new Vector3[4];
        rect.GetWorldCorners(c);
        return (MathF.Min(c[0].X, c[2].X), MathF.Max(c[0].X, c[2].X), MathF.Min(c[0].Y, c[2].Y), MathF.Max(c[0].Y, c[2].Y));
    }

    private static float Wrap(float a) => a > 180f ? a - 360f : a < -180f ? a + 360f : a;

    [Fact]
    public void The_full_map_draws_the_world_at_its_scale_from_the_top_left_corner_with_a_mark_for_each_other_car()
    {
        using var f = new WorldFixture();
        Settings.Store = new MemorySettingsStore();
        Dress(f);
        Races(5);
        f.Driving(at: new Vector3(30f, 0.5f, -40f));
        var other = f.Build(2002);
        other.EnterActionState(ActorWorld.ExState.Normal);
        other.Transform.Position = new Vector3(-60f, 0.5f, 70f);
        f.Manager.AddChannelMember([new ChannelMember { AccountSN = 2002 }]);
        var canvas = UiFactory.CreateCanvas("Popup");
        var map = UILobbyWorldPageViewTemplate.BuildFullMap(canvas.Transform, new Vector2(500f, 400f), 2f);
        Assert.True(map.Initialize(f.World));
        map.Enter();
        f.Frames(1);

        // The 200 px picture at scale 2 is drawn 400 px high and wide; not larger than the 500 × 400 window, it stays at its
        // top-left corner (no scroll).
        var (wl, wr, wb, wt) = Box(map._minimapArea!);
        var (pl, pr, pb, pt) = Box(map._minimapImg!.RectTransform);
        Assert.Equal(400f, pr - pl, 1);
        Assert.Equal(400f, pt - pb, 1);
        Assert.Equal((wl, wt), (pl, pt));
        Assert.Equal(Vector2.Zero, map._minimapImg.RectTransform.AnchoredPosition);
        // The other car has its red mark at its place on the picture, inside the window.
        var mark = map._minimapIconDic[2002].Icon!;
        Assert.Same(mark.RedIcon, mark.ShownIcon);
        var at = mark.Transform.Position;
        Assert.InRange(at.X, wl, wr);
        Assert.InRange(at.Y, wb, wt);
        Assert.Equal((pl + pr) / 2f - 60f * 2f, at.X, 1);
        Assert.Equal((pb + pt) / 2f + 70f * 2f, at.Y, 1);
    }

    [Fact]
    public void The_world_map_popup_sets_up_its_own_map_and_marks_a_car_that_arrives_while_it_is_open()
    {
        using var f = new WorldFixture();
        Settings.Store = new MemorySettingsStore();
        Dress(f);
        f.Driving(at: new Vector3(30f, 0.5f, -40f));
        Game.Lobby.Social.SocialTemplates.RegisterTemplates();
        Game.Lobby.Social.UIPopupMinimapUserindex.Open(f.World);
        f.Frames(2);
        var popup = Game.Lobby.Social.UIPopupMinimapUserindex.Opened!;
        var map = popup._lobbyWorldMinimap!;
        Assert.True(map.IsInitialized);
        Assert.False(map._minimapIconDic.ContainsKey(2002));

        var other = f.Build(2002);
        other.EnterActionState(ActorWorld.ExState.Normal);
        f.Manager.AddChannelMember([new ChannelMember { AccountSN = 2002 }]);
        popup.JoinUser(other);
        Assert.True(map._minimapIconDic.ContainsKey(2002));
        Game.UI.UIPopupManager.Hide(popup);
    }

    [Theory]
    // my icon down and right of the picture's corner, window, map -> picture position
    [InlineData(50f, 50f, 300f, 200f, 600f, 400f, 0f, 0f)]       // near the corner: no scroll
    [InlineData(300f, 400f, 300f, 200f, 600f, 400f, -250f, 200f)] // centred on my car
    [InlineData(390f, 590f, 300f, 200f, 600f, 400f, -300f, 200f)] // held at the far edges
    [InlineData(300f, 400f, 300f, 200f, 200f, 100f, 0f, 0f)]     // a map smaller than the window never scrolls
    public void The_full_map_scrolls_my_car_towards_the_middle_within_the_picture(float down, float right, float w, float h, float mapW, float mapH, float x, float y)
    {
        var at = LobbyWorldMinimap.ScrollOffset(down, right, new Vector2(w, h), new Vector2(mapW, mapH));
        Assert.Equal(new Vector2(x, y), at);
    }
}
