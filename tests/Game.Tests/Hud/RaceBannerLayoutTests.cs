using System.Numerics;
using Engine;
using Game.App;
using Game.Protocol.Enums;
using Game.Race.Hud;
using Game.Race.Session;
using Game.Tests.Actors;
using Game.Tests.Items;

namespace Game.Tests.Hud;

/// <summary>Where the race HUD puts its announcements: each readable beside the others it may share the screen with.</summary>
[Collection(EngineCollection.Name)]
public sealed class RaceBannerLayoutTests
{
    // The flag's countdown starts when the leader finishes, often just as a trailing player starts the final lap:
    // the remaining-time badge then shows with the FINAL LAP banner, also at the banner's largest (its pop-in scale).
    [Theory]
    [InlineData(RaceType.Item)]
    [InlineData(RaceType.Speed)]
    public void The_remaining_time_badge_keeps_clear_of_the_final_lap_banner(RaceType type)
    {
        using var f = new ItemFixture(race: type);
        RaceStorage.MyInfo.UserType = UserType.Player;
        f.BuildAll(ActorFixture.Participant(ActorFixture.PlayerNo, 0), ActorFixture.Participant(-1, 1));
        RaceStorage.IsRacing = true;
        try
        {
            var hud = HudRaceTemplate.Build();
            GameManager.SceneHud = hud;
            hud.Initialize();
            f.Frames(1, 1f / 60f);
            var lap = hud.SceneObject.GetComponentInChildren<HudLabCountRes>(includeInactive: true)!;
            var remain = hud.SceneObject.GetComponentInChildren<HUDRaceRemainCountdown>(includeInactive: true)!;
            var banner = Extent(lap.FinalLapImage!, HudRaceTemplate.LapBannerPopScale);
            var badge = Extent(remain.CountdownImage!, 1f);
            bool overlap = banner.Min.X < badge.Max.X && badge.Min.X < banner.Max.X && banner.Min.Y < badge.Max.Y && badge.Min.Y < banner.Max.Y;
            Assert.False(overlap, $"the FINAL LAP banner {banner.Min}..{banner.Max} covers the remaining-time badge {badge.Min}..{badge.Max}");
        }
        finally
        {
            RaceStorage.IsRacing = false;
        }
    }

    /// <summary>A graphic's corners on the canvas, grown about its centre by <paramref name="scale"/>.</summary>
    private static (Vector2 Min, Vector2 Max) Extent(Graphic g, float scale)
    {
        Span<Vector3> corners = stackalloc Vector3[4];
        g.RectTransform.GetWorldCorners(corners);
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        foreach (var c in corners)
        {
            min = Vector2.Min(min, new Vector2(c.X, c.Y));
            max = Vector2.Max(max, new Vector2(c.X, c.Y));
        }

        var centre = (min + max) * 0.5f;
        return (centre + (min - centre) * scale, centre + (max - centre) * scale);
    }
}
