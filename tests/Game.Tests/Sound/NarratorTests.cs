using Engine;
using SoundSubType = Game.Protocol.Enums.SoundSubType;
using Game.Race.Session;
using Game.Race.Sound;
using static Game.Race.Sound.NarratorDataContainer;
using static Game.Tests.Sound.SoundFixture;

namespace Game.Tests.Sound;

[Collection(EngineCollection.Name)]
public sealed class NarratorTests
{
    private sealed class Rig : IDisposable
    {
        public readonly SoundFixture F;
        public readonly NarratorManager N;
        public readonly NarratorDataContainer Data = new();
        public bool Racing = true;

        public Rig(params NarratorData[] lines)
        {
            F = new SoundFixture(lines.SelectMany(l => l.soundName).Distinct()
                .Select(k => Row(k, SOUND_TYPE.Narrator, SoundSubType.Narrator)).ToArray());
            foreach (var k in lines.SelectMany(l => l.soundName)) F.ClipLength(SOUND_TYPE.Narrator, k, 5f);
            Data.NarratorList.AddRange(lines);
            N = NarratorManager.Instance!;
            N.SetData(Data);
            N.IsRacing = () => Racing;
            N.PlayerRemainDistance = () => float.NaN;
            N.Initialize();
        }

        public void Dispose() => F.Dispose();
    }

    private static NarratorData Line(NarratorType type, PlayType play = PlayType.Force, int priority = 10, float timeOut = 0f, float coolTime = 0f, int option = 0) =>
        new() { narratorType = type, playType = play, priority = priority, timeOut = timeOut, coolTime = coolTime, options = option, soundName = [type + "_" + option] };

    [Theory]
    [InlineData(3f, 0)]
    [InlineData(1.5f, 1)]
    public void A_reserve_line_waits_only_when_the_current_line_ends_within_its_time_out(float left, int queued)
    {
        using var r = new Rig(Line(NarratorType.Start), Line(NarratorType.LapDelay, PlayType.Reserve, timeOut: 2f));
        r.N.EnqueueNarrator(NarratorType.Start);
        r.N.Step(5f - left);
        r.N.EnqueueNarrator(NarratorType.LapDelay);
        Assert.Equal(queued, r.N.QueueCount);
    }

    [Theory]
    [InlineData(5, true)]
    [InlineData(10, false)]
    [InlineData(20, false)]
    public void A_more_important_line_interrupts_and_others_queue(int priority, bool interrupts)
    {
        using var r = new Rig(Line(NarratorType.ItemHit, priority: 10), Line(NarratorType.Defence, PlayType.ForceWithPriority, priority));
        r.N.EnqueueNarrator(NarratorType.ItemHit);
        r.N.EnqueueNarrator(NarratorType.Defence);
        Assert.Equal(interrupts ? NarratorType.Defence : NarratorType.ItemHit, r.N.CurrentLine!.narratorType);
        Assert.Equal(!interrupts, r.F.Output.Voices.Single(v => v.Clip.Name == "ItemHit_0").Playing);
        Assert.Equal(interrupts ? 0 : 1, r.N.QueueCount);
    }

    [Fact]
    public void A_system_line_is_never_stopped_and_a_force_line_plays_over_it()
    {
        using var r = new Rig(Line(NarratorType.StartCount3, priority: 100), Line(NarratorType.MyExplosion));
        r.N.EnqueueNarrator(NarratorType.StartCount3);
        var system = r.N.CurrentAudio!;
        r.N.StopNarrator();
        Assert.Same(system, r.N.CurrentAudio);
        r.N.EnqueueNarrator(NarratorType.MyExplosion);
        Assert.Equal(NarratorType.MyExplosion, r.N.CurrentLine!.narratorType);
        Assert.True(system.IsPlaying);
    }

    [Theory]
    [InlineData(4, NarratorType.FinalLap)]
    [InlineData(5, NarratorType.LapCount3)]
    public void A_lap_requests_its_count_or_the_final_lap_then_the_lap_delay(int laps, NarratorType expected)
    {
        using var r = new Rig(Line(NarratorType.FinalLap), Line(NarratorType.LapCount3), Line(NarratorType.LapDelay, PlayType.Reserve));
        RaceStorage.RoomInfo.TotalLaps = laps;
        var car = new SceneObject("Car").AddComponent<Game.Race.Actors.ActorVehicle>();
        r.N.IsFocused = v => ReferenceEquals(v, car);
        VehicleNotify.SendNotify(VehicleEvent.eType.LAP_COUNT, car, 3, true);
        Assert.Equal(expected, r.N.CurrentLine!.narratorType);
        Assert.Equal(1, r.N.QueueCount);
        var other = new SceneObject("Other").AddComponent<Game.Race.Actors.ActorVehicle>();
        VehicleNotify.SendNotify(VehicleEvent.eType.LAP_COUNT, other, 1, true);
        Assert.Equal(1, r.N.QueueCount);
    }

    [Fact]
    public void No_damage_is_requested_on_the_first_frame_beyond_thirty_seconds_and_damage_restarts_the_count()
    {
        using var r = new Rig(Line(NarratorType.NoDamage));
        for (var i = 0; i < 30; i++) r.N.Step(1f);
        Assert.Null(r.N.CurrentLine);
        r.N.Step(0.01f);
        Assert.Equal(NarratorType.NoDamage, r.N.CurrentLine!.narratorType);
        r.Racing = false;
        r.N.Step(40f);
        Assert.Equal(30.01f, r.N.ElapsedRace, 3);
    }

    [Fact]
    public void Goal_in_200_metres_is_requested_once_per_race()
    {
        using var r = new Rig(Line(NarratorType.Goal200m));
        r.N.PlayerRemainDistance = () => 150f;
        r.N.Step(0.1f);
        Assert.Equal(1, r.F.VoicesOf("Goal200m_0"));
        r.N.Step(10f);
        r.N.Step(0.1f);
        Assert.Equal(1, r.F.VoicesOf("Goal200m_0"));
    }

    [Fact]
    public void Preview_requests_the_theme_by_track_serial_over_ten_then_the_weather()
    {
        using var r = new Rig(Line(NarratorType.ThemePreview, option: 10), Line(NarratorType.WeatherPreview, PlayType.Reserve, option: 2));
        RaceStorage.TrackTableData = new Game.DataTables.RaceTrackDataTable { SerialNo = 107, Weather = 2 };
        RaceNotify.SendNotify(RaceEvent.EventType.PREVIEW);
        Assert.Equal(NarratorType.ThemePreview, r.N.CurrentLine!.narratorType);
        Assert.Equal(1, r.N.QueueCount);
    }

    [Fact]
    public void Rank_changes_request_the_lead_lines_and_the_first_change_of_a_race_needs_a_lead_to_lose()
    {
        using var r = new Rig(Line(NarratorType.TakeLeader), Line(NarratorType.LoseLeader));
        r.N.RankEvent(2);
        Assert.Null(r.N.CurrentLine);
        r.N.RankEvent(0);
        Assert.Equal(NarratorType.TakeLeader, r.N.CurrentLine!.narratorType);
        r.N.RankEvent(3);
        Assert.Equal(NarratorType.LoseLeader, r.N.CurrentLine!.narratorType);
        r.N.Initialize();
        Assert.Equal(-1, r.N.LastRank);
        Assert.Null(r.N.CurrentLine);
    }

    [Fact]
    public void The_first_request_of_a_line_with_a_cool_time_plays_and_the_cool_time_runs_from_its_end()
    {
        using var r = new Rig(Line(NarratorType.AttackSuccess, coolTime: 5f));
        r.N.EnqueueNarrator(NarratorType.AttackSuccess);
        Assert.Equal(1, r.F.VoicesOf("AttackSuccess_0"));
        r.N.Step(6f);
        r.N.EnqueueNarrator(NarratorType.AttackSuccess);
        Assert.Equal(1, r.F.VoicesOf("AttackSuccess_0"));
        r.N.Step(4.5f);
        r.N.EnqueueNarrator(NarratorType.AttackSuccess);
        Assert.Equal(2, r.F.VoicesOf("AttackSuccess_0"));
    }

    [Theory]
    [InlineData(true, 1)]
    [InlineData(false, 0)]
    public void Finish_asks_for_the_retire_line_of_a_retired_player_and_switches_the_narrator_off(bool retired, int lines)
    {
        using var r = new Rig(Line(NarratorType.Retire), Line(NarratorType.GoalIn));
        r.N.IsPlayerRetired = () => retired;
        RaceNotify.SendNotify(RaceEvent.EventType.FINISH);
        Assert.Equal(lines, r.F.VoicesOf("Retire_0"));
        Assert.False(r.N.SceneObject.ActiveSelf);
        var car = new SceneObject("Car").AddComponent<Game.Race.Actors.ActorVehicle>();
        r.N.IsFocused = _ => true;
        VehicleNotify.SendNotify(VehicleEvent.eType.GOAL, car);
        Assert.Equal(0, r.F.VoicesOf("GoalIn_0"));
    }

    [Fact]
    public void Countdown_events_request_their_lines_and_a_line_refused_in_music_only_mode_is_dropped()
    {
        using var r = new Rig(Line(NarratorType.StartCount3), Line(NarratorType.Start), Line(NarratorType.StartDelay, PlayType.Reserve));
        RaceNotify.SendNotify(RaceEvent.EventType.START_COUNT, 3);
        Assert.Equal(NarratorType.StartCount3, r.N.CurrentLine!.narratorType);
        RaceNotify.SendNotify(RaceEvent.EventType.START_COUNT, 0);
        Assert.Equal(NarratorType.Start, r.N.CurrentLine!.narratorType);
        Assert.Equal(1, r.N.QueueCount);
        r.F.Sound.BgmOnly(true);
        r.N.Step(6f);
        Assert.Null(r.N.CurrentLine);
        Assert.Equal(-1f, r.N.RemainPlayTime);
    }
}
