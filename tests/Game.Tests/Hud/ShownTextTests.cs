using System.Text.RegularExpressions;
using Engine;
using Game.App;
using Game.ClientState;
using Game.DataTables;
using Game.Protocol.Data;
using Game.Protocol.Enums;
using Game.Race.Actors;
using Game.Race.Hud;
using Game.Race.Session;
using Game.Tests.Actors;
using Sample;
using static Game.Race.Session.RaceEvent;

namespace Game.Tests.Hud;

/// <summary>
/// Every built race screen, filled as a race fills it, against the sample text table: no label may show a text key
/// that has no text (a key asked of the table and not found, or a string shaped like one, "Weather_1").
/// </summary>
[Collection(EngineCollection.Name)]
public class ShownTextTests
{
    private static readonly Regex KeyShaped = new(@"^[A-Z][A-Za-z0-9]*_[A-Za-z0-9_]+$", RegexOptions.CultureInvariant);

    private sealed class Screens(HashSet<string> missing)
    {
        public readonly List<string> Untranslated = [];

        /// <summary>Takes every label under <paramref name="root"/> as it stands now, hidden ones too (they show later).</summary>
        public void Walk(string screen, SceneObject root)
        {
            foreach (var label in root.GetComponentsInChildren<Label>(includeInactive: true))
            {
                string text = label.Text;
                if (text.Length > 0 && (missing.Contains(text) || KeyShaped.IsMatch(text)))
                    Untranslated.Add($"{screen}: {label.SceneObject.Name} shows \"{text}\"");
            }
        }
    }

    private static Screens Start(HudFixture f)
    {
        Assert.True(SampleTables.LoadTableSet(DataTableManager.Instance).Success);
        LocalizationManager.Instance.Initialize();
        var missing = new HashSet<string>(StringComparer.Ordinal);
        var table = Localization.TryLookup!;
        Localization.TryLookup = (string key, out string text) =>
        {
            if (table(key, out text)) return true;
            missing.Add(key);
            return false;
        };
        SampleHudAtlases.Register();
        return new Screens(missing);
    }

    [Theory]
    [InlineData(RaceType.Speed)]
    [InlineData(RaceType.Item)]
    public void Every_text_the_race_screens_show_has_a_translation(RaceType race)
    {
        using var f = new HudFixture(race);
        var screens = Start(f);
        var track = DataTableManager.Instance.GetDataTableOrNull<RaceTrackDataTable>(101)!;

        // The loading page of the race, with a player and a rival in the sample car.
        UserData.Instance.AccountSN = ActorFixture.PlayerNo;
        RaceStorage.RoomInfo.RoomMatchType = RaceMatchType.Solo;
        RaceStorage.TrackTableData = track;
        RaceStorage.RoomInfo.TotalLaps = track.LapCount;
        foreach (var (index, no) in new (byte, long)[] { (0, ActorFixture.PlayerNo), (1, -2) })
            RaceStorage.UserLoadingDic[index] = new UserLoadingInfo(new BattleUserInfo
            {
                No = no, UserIndex = index, NickName = $"Racer{index}", PlayerType = index == 0 ? PlayerType.Player : PlayerType.AI,
                VehicleInfo = new Vehicle { SerialNo = SampleTables.SetCarItem },
            });
        var loading = LoadingHudTemplate.Build();
        f.Frames(2);
        var page = loading.GetComponent<LoadingSceneController>()!._raceLoadingPage!;
        Assert.Same(page, loading.GetComponent<LoadingSceneController>()!.CurLoadingPage); // filled, not the bare template
        Assert.NotEqual(string.Empty, page._weatherText!.Text);
        screens.Walk("loading page", loading);
        EngineObject.DestroyImmediate(loading);

        // The race HUD, racing.
        var participants = new[] { ActorFixture.Participant(ActorFixture.PlayerNo, 0), ActorFixture.Participant(-2, 1) };
        foreach (var p in participants)
        {
            p.VehicleInfo.SerialNo = SampleTables.SetCarItem; // the sample set replaced the fixture's rows
            p.DriverInfo.SerialNo = SampleTables.SetDriverItem;
            p.NickName = $"Racer{p.UserIndex}";
        }
        var racers = f.Actors.BuildAll(participants);
        racers[0].SetActorState(ActorState.INPUT_ON, true, 0);
        var hud = f.BuildHud();
        RaceManager.ChangeState(RaceManager.RaceState.START);
        HudFixture.Race(EventType.START);
        f.Frames(5);
        screens.Walk("race HUD", hud.SceneObject);

        // The result boards: record, winners and league points.
        for (int i = 0; i < racers.Count; i++)
            racers[i].GameEndData = new GameEndData { UserIndex = racers[i].UserIndex, Rank = (byte)(i + 1), IsFinished = true, Win = true };
        var popupObject = BattleResultPopupTemplate.Build();
        popupObject.SetActive(true);
        var popup = popupObject.GetComponent<UIPopupBattleResult>()!;
        popup.Show(null);
        f.Frames(2);
        screens.Walk("record board", popupObject);
        popup.ShowResultBoard();
        f.Frames(2);
        screens.Walk("winners' board", popupObject);
        popup.EnterNextState();
        f.Frames(90);
        screens.Walk("league board", popupObject);

        Assert.Empty(screens.Untranslated);

        // The reward tile beside the gauge says its name once ("Coins", not "Coins" over "Coins.") and keeps off the gauge.
        var board = popup.LeagueBoard;
        var tile = board.RewardIcon!;
        Assert.True(tile.SceneObject.ActiveInHierarchy);
        var texts = tile.SceneObject.GetComponentsInChildren<Label>().Where(l => l.SceneObject.ActiveInHierarchy && l.Text.Length > 0 && !l.Text.StartsWith('x')).ToList();
        Assert.Equal(["Coins"], texts.Select(l => l.Text));
        Assert.False(Overlap(texts[0].RectTransform, board.LeaguePointSlider!.RectTransform), "the reward's name covers the gauge");
    }

    private static bool Overlap(RectTransform a, RectTransform b)
    {
        Span<System.Numerics.Vector3> ca = stackalloc System.Numerics.Vector3[4], cb = stackalloc System.Numerics.Vector3[4];
        a.GetWorldCorners(ca);
        b.GetWorldCorners(cb);
        return ca[0].X < cb[2].X && cb[0].X < ca[2].X && ca[0].Y < cb[2].Y && cb[0].Y < ca[2].Y;
    }
}
