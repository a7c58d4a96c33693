/*
 * Drives a race through its states on a fixture and reads back which background piece sounds, then
 * checks two scene-wide switches. MusicRace builds the ground for the music tests: it installs a
 * null audio output, fills the sound and track-music tables, points the track row at a music group
 * and readies the sound manager. A test then enters a state, steps frames or seconds, and compares
 * MusicRace.Playing with the expected clip name. The random draw is replaced through
 * RaceStateBase.BgmDrawSource, so the choice of race piece is fixed. The last two tests need no
 * music and use a bare RaceFixture for detail levels and particles.
 */
using Engine;
using Game.Core;
using Game.DataTables;
using Game.Race.Session;
using Game.Race.Sound;
using Game.Protocol.Enums;
using Game.Race.Track;
using Game.Tests.Sound;
using static Game.Race.Session.RaceManager;

namespace Game.Tests.Session;

/// <summary>The race states' music (the track's preview piece, its race piece drawn by rate, goal-in, finish, podium) and the start's scenery switches.</summary>
[Collection(EngineCollection.Name)]
public sealed class RaceMusicTests
{
    /// <summary>
    /// Serial of the track row; it names no music row, since the pieces are tied to the track by
    /// group and not by this number.
    /// </summary>
    private const int TrackRow = 4321;
    private const int MusicGroup = 7;

    /// <summary>A race fixture with the null audio output, a sound manager over music rows and a track row of music group 7 (pieces "Calm" rate 1, "Loud" rate 3).</summary>
    private sealed class MusicRace : IDisposable
    {
        /// <summary>
        /// Field initializers run before the constructor body, so the race fixture exists before
        /// any table or sound is set up.
        /// </summary>
        public readonly RaceFixture Race = new();
        public readonly NullAudioOutput Output = new();
        public readonly SoundManager Sound;

        /// <summary>
        /// The group goes to the track row alone; the music rows keep group 7. Passing 42 therefore
        /// gives a track whose group matches no row.
        /// </summary>
        public MusicRace(int group = MusicGroup)
        {
            Audio.Output = Output;
            Sample.SampleSounds.RegisterTemplate();
            var tables = DataTableManager.Instance;
            var options = new SoundOptionDataTable_List();
            // One number serves as both the row's SerialNo and its table key, so it is raised only
            // after both uses: Preview_Track gets 1 and BGM_Podium 5.
            int serial = 1;
            foreach (var key in new[] { "Preview_Track", "Calm", "Loud", "BGM_GoalIn", "BGM_Podium" })
            {
                var row = SoundFixture.Row(key, SOUND_TYPE.BGM, SoundSubType.BGM, loop: true);
                row.SerialNo = serial;
                options.Add(serial++, row);
            }
            tables.AddDataTable(SoundOptionDataTable_List.NAME, options);
            var music = new RaceTrackBGMDataTable_List();
            music.Add(1, new RaceTrackBGMDataTable { SerialNo = 1, GroupID = MusicGroup, SoundName = "Calm", Rate = 1 });
            // A foreign row placed between the two of group 7. Were it counted, the weights would
            // add up to 9 instead of 4, and draw 1 would land on "Other" instead of "Loud".
            music.Add(2, new RaceTrackBGMDataTable { SerialNo = 2, GroupID = 99, SoundName = "Other", Rate = 5 });
            music.Add(3, new RaceTrackBGMDataTable { SerialNo = 3, GroupID = MusicGroup, SoundName = "Loud", Rate = 3 });
            tables.AddDataTable(RaceTrackBGMDataTable_List.NAME, music);
            RaceStorage.TrackTableData = new RaceTrackDataTable { SerialNo = TrackRow, PreviewBGM = "Preview_Track", BGM = group };
            Sound = SoundManager.Instance!;
            var data = new SoundDataContainer();
            data.BGMList.Add(new SoundBGMItem { type = BGMType.GoalIn, soundName = "BGM_GoalIn" });
            data.BGMList.Add(new SoundBGMItem { type = BGMType.Podium, soundName = "BGM_Podium" });
            Sound.SetSoundDataContainer(data);
            // The table load must finish at once, because no frames are stepped here to carry it
            // on.
            Assert.True(Sound.InitTable().IsCompleted);
        }

        /// <summary>
        /// Gives null for a missing slot, a slot without a source, a source that is not playing and
        /// a source without a clip, so a null result means silence of any of these kinds.
        /// </summary>
        public string? Playing => Sound.BGMRes is { HasSource: true } slot && slot.Audio!.IsPlaying ? slot.Audio.Clip?.Name : null;

        /// <summary>
        /// The race goes first, while the audio output is still installed; then the static output
        /// is cleared so that it does not outlive this test.
        /// </summary>
        public void Dispose()
        {
            Race.Dispose();
            Audio.Output = null!;
        }
    }

    /// <summary>
    /// Rates 1 and 3 give draws 0 to 3: 0 falls to Calm, 1 to 3 to Loud. The cases take both sides
    /// of the border and the last valid draw.
    /// </summary>
    [Theory]
    [InlineData(0, "Calm")] // the first piece's rate (1) holds draw 0
    [InlineData(1, "Loud")] // the walk passes the other group's row by
    [InlineData(3, "Loud")]
    public void The_race_piece_follows_the_start_by_half_a_second_drawn_by_rate_over_the_group_in_table_order(int draw, string piece)
    {
        using var m = new MusicRace();
        // Stays -1 if the draw source is never asked, so the later check for 4 also proves that a
        // draw took place.
        int bound = -1;
        RaceStateBase.BgmDrawSource.Set(b => { bound = b; return draw; });
        var resets = 0;
        TrackManager.Instance.ResetTrackObjectHandler += () => resets++;
        m.Race.Enter(RaceState.PREVIEW);
        Assert.Equal("Preview_Track", m.Playing);
        Assert.Equal(1, resets); // the track's objects start afresh with the preview
        m.Race.Frames(40);
        m.Race.Enter(RaceState.START);
        // 0.4 s and then 0.2 s more put the two checks on either side of the half second: the
        // preview piece still sounds at 0.4, the race piece at 0.6.
        m.Race.Seconds(0.4f);
        Assert.Equal("Preview_Track", m.Playing);
        m.Race.Seconds(0.2f);
        Assert.Equal(4, bound); // the group's weights, the other group's left out
        Assert.Equal(piece, m.Playing);
    }

    [Fact]
    public void A_group_without_pieces_leaves_the_preview_piece_playing()
    {
        using var m = new MusicRace(group: 42);
        // With no row in group 42 the weights add up to zero, and a draw below zero weight has no
        // valid answer; the throwing source stands in for any such call.
        RaceStateBase.BgmDrawSource.Set(_ => throw new InvalidOperationException("no draw without weight"));
        m.Race.Enter(RaceState.PREVIEW);
        m.Race.Frames(40);
        m.Race.Enter(RaceState.START);
        // Twice the half-second delay, so a late change of piece would have shown by now.
        m.Race.Seconds(1f);
        Assert.Equal("Preview_Track", m.Playing);
    }

    [Fact]
    public void A_race_left_within_the_half_second_plays_no_race_piece_after_its_end()
    {
        using var m = new MusicRace();
        // Draw 0 would choose Calm, so silence at the end cannot come from a draw that found
        // nothing.
        RaceStateBase.BgmDrawSource.Set(_ => 0);
        m.Race.Enter(RaceState.START);
        m.Race.Frames(3);
        m.Race.Manager.EndRace(false); // the track row stays, the music stops
        // Rules out the other cause of silence: the row needed to pick a piece is still there, so
        // the pending start itself must have been dropped.
        Assert.NotNull(RaceStorage.TrackTableData);
        m.Race.Seconds(1f);
        Assert.Null(m.Playing);
    }

    [Fact]
    public void Without_a_track_row_the_preview_and_start_play_nothing()
    {
        using var m = new MusicRace();
        // Has to follow the MusicRace constructor, which sets this row.
        RaceStorage.TrackTableData = null;
        m.Race.Enter(RaceState.PREVIEW);
        m.Race.Frames(40);
        m.Race.Enter(RaceState.START);
        m.Race.Seconds(1f);
        Assert.Null(m.Playing);
        Assert.Null(RaceStateBase.GetBGMName());
    }

    [Fact]
    public void Goal_in_and_the_podium_play_their_pieces()
    {
        using var m = new MusicRace();
        m.Race.Enter(RaceState.START);
        // The goal-in and podium names come from the sound data container by BGMType, not from the
        // track row or its music group.
        m.Race.Enter(RaceState.GOAL_IN);
        Assert.Equal("BGM_GoalIn", m.Playing);
        m.Race.Enter(RaceState.ENDING);
        Assert.Equal("BGM_Podium", m.Playing);
    }

    [Fact]
    public void The_start_switches_the_scenerys_detail_levels_on_and_leaves_the_vehicles_alone()
    {
        using var f = new RaceFixture();
        LodGroup Group(string name, int layer, bool active = true)
        {
            var o = new SceneObject(name) { Layer = layer };
            var g = o.AddComponent<LodGroup>();
            // Starts switched off, so an enabled group afterwards can only be the work of entering
            // START.
            g.Enabled = false;
            o.SetActive(active);
            return g;
        }

        var tree = Group("Tree", 0);
        // An inactive object, to show that the switch also reaches groups a search of active
        // objects would miss.
        var hidden = Group("HiddenHouse", 0, active: false);
        var body = Group("Body", Var.LAYER_VEHICLE_BODY);
        var parts = Group("Parts", Var.LAYER_VEHICLE_PARTS);
        var car = Group("Car", Var.LAYER_VEHICLE);
        f.Enter(RaceState.START);
        Assert.True(tree.Enabled);
        Assert.True(hidden.Enabled);
        // Joined with "or", so a single vehicle group switched on is enough to fail the check.
        Assert.False(body.Enabled || parts.Enabled || car.Enabled);
    }

    [Fact]
    public void The_particle_switch_stops_and_restarts_emission_scene_wide_inactive_systems_included()
    {
        using var f = new RaceFixture();
        var smoke = new SceneObject("Smoke").AddComponent<ParticleSystem>();
        smoke.RateOverTime = 60f;
        var sleeping = new SceneObject("Sleeping");
        var spark = sleeping.AddComponent<ParticleSystem>();
        var glow = sleeping.AddComponent<VisualEffect>();
        // Deactivated after both components are added, so the switch has to find a particle system
        // and a visual effect on an inactive object.
        sleeping.SetActive(false);
        f.Frames(10);
        // Living particles are needed first; with a count of zero the comparison after the switch
        // would say little.
        Assert.True(smoke.ParticleCount > 0);
        SetEnabledParticles(false);
        Assert.False(smoke.EmissionEnabled || spark.EmissionEnabled || glow.Enabled);
        int before = smoke.ParticleCount;
        f.Frames(10);
        // Not an equality: particles already born may die during these frames, so the count may
        // fall but must not rise.
        Assert.True(smoke.ParticleCount <= before); // nothing new is born
        SetEnabledParticles(true);
        Assert.True(smoke.EmissionEnabled && spark.EmissionEnabled && glow.Enabled);
        f.Frames(10);
        Assert.True(smoke.ParticleCount > 0);
    }
}
