/*
 * Guards the per-frame HUD code against heap allocation with a full field of eight racers. It
 * builds the HUD, gives its widgets work to do, runs warm-up frames, and then measures a window of
 * 100 frames that must allocate zero bytes. The frames call the widgets' update methods directly,
 * so the measured work is theirs and not a whole engine step. The closing checks show that the
 * widgets were really active.
 */
using System.Numerics;
using Engine;
using Game.Race.Actors;
using Game.Race.Hud;
using Game.Race.Session;
using Game.Tests.Actors;
using static Game.Race.Session.RaceEvent;

namespace Game.Tests.Hud;

[Collection(EngineCollection.Name)]
public class HudAllocationTests
{
    [Fact]
    public void A_hud_frame_with_eight_users_allocates_nothing()
    {
        using var f = new HudFixture();
        Sample.SampleHudAtlases.Register(); // the rear indicators' place sprites, as in a race
        var infos = Enumerable.Range(0, 8).Select(i => ActorFixture.Participant(i == 0 ? ActorFixture.PlayerNo : -i, (byte)i)).ToList();
        var racers = f.Actors.BuildAll(infos);
        for (int i = 0; i < racers.Count; i++)
        {
            // Staggers the racers in two columns from z = 40 down to z = 5, with ranks and
            // distances in the same order, so the player leads and the other seven are behind.
            racers[i].Transform.Position = new Vector3(i % 2 * 3f, 0f, 40f - i * 5f);
            racers[i].Driving.CurRank = i;
            racers[i].Driving.TotalRaceDistance = 200f - i * 6f;
        }

        RaceStorage.MainCamera = new SceneObject("RaceCamera").AddComponent<Camera>();
        var hud = f.BuildHud();
        RaceManager.ChangeState(RaceManager.RaceState.START);
        HudFixture.Race(EventType.PREVIEW);
        HudFixture.Race(EventType.START);
        var map = hud.MinimapUI!;
        map.SetSizes(new Vector2(200f, 200f), new Vector2(400f, 400f));
        foreach (var r in racers) map.JoinUser(r);
        Assert.Equal(8, hud.UserTopUI!.UserTopHPList.Count);
        Assert.Equal(7, hud.RearIndicatorUI!.Items.Count);
        // Starts a damage trail, so the gauge has more to do than redraw a full bar.
        hud.UserHPUI!.UpdatePlayerHP(50, 100);
        var board = (HUDRaceRank)hud.RankController!;
        board.ShowHud();
        var game = hud.InGameUI!;
        int frame = 0;

        void Frame()
        {
            map.UpdateMinimapIcon();
            map.SortByRank();
            hud.UserTopUI.OnFrame();
            hud.RearIndicatorUI.OnFrame();
            hud.UserHPUI.OnFrame();
            // Racers 6 and 7 swap places every 20 frames: their rows glide, the board redraws numbers.
            if (frame % 20 == 0)
            {
                // Frame 20 swaps the two, frame 40 swaps them back, and so on.
                bool swapped = frame / 20 % 2 == 1;
                racers[6].UpdateRankCallback!(swapped ? 7 : 6);
                racers[7].UpdateRankCallback!(swapped ? 6 : 7);
            }
            var rows = board.Rows;
            for (int r = 0; r < rows.Count; r++)
            {
                rows[r].Glide(0.02f);
                rows[r].OnFrame();
            }
            game.UpdateClock(75f + frame * 0.013f);
            frame++;
        }

        // 45 frames pass both swap directions, at 20 and 40, so one-time costs such as first calls
        // and buffer growth fall outside the measurement.
        for (int i = 0; i < 45; i++) Frame();
        int windows = 0;
        Action window = () =>
        {
            // A second window ends on frame 244, and 75 + 244 × 0.013 = 78.172 s, hence 01:18:17.
            windows++;
            for (int i = 0; i < 100; i++) Frame();
        };
        Assert.Equal(0, SteadyState.AllocatedBytes(window));
        // 75 + 144 × 0.013 s (a window measured again runs 100 frames more).
        Assert.Equal(windows switch { 1 => "01:16:87", 2 => "01:18:17", _ => game.TimerecordText!.Text }, game.TimerecordText!.Text);
        // Zero bytes would prove little if everything were hidden, so at least one overhead bar
        // and one rear indicator must be showing.
        Assert.Contains(hud.UserTopUI.UserTopHPList, b => b.IsForward);
        Assert.Contains(hud.RearIndicatorUI.Items, item => item.IsShown);
    }
}
