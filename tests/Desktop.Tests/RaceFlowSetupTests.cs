using Engine;
using Game.App;
using Game.Race.Session;
using Game.Race.Sound;
using Sample;

namespace Desktop.Tests;

/// <summary>What every race flow (tutorial, test race, online race) reads before its race, and the online probe's silence offline.</summary>
[Collection(nameof(TrackViewTests))]
public class RaceFlowSetupTests
{
    private sealed class Headless : IDisposable
    {
        public readonly MemoryLogSink Log = new();
        public readonly EngineRuntime Runtime;

        public Headless()
        {
            Engine.Log.SetSinks(Log);
            Runtime = EngineRuntime.CreateHeadless();
            Settings.Store = new MemorySettingsStore();
            Audio.Output = new NullAudioOutput();
            // What the program registers for every flow before its first scene.
            SampleSounds.RegisterTemplate();
        }

        public void Dispose()
        {
            Runtime.Dispose();
            Audio.Output = null!;
            Engine.Log.SetSinks(new ConsoleLogSink());
        }
    }

    [Theory]
    [InlineData("VO_Driver_Win")]
    [InlineData("Engine_Gear1")]
    public void A_race_flow_reads_the_sound_rows_so_its_engines_and_voices_are_found(string sound)
    {
        using var h = new Headless();
        DesktopScenes.LoadRaceTables();
        h.Runtime.Step(1f / 60f);

        Assert.NotNull(SoundManager.Instance!.GetSoundOptionData(sound));
        SoundManager.Instance.PlaySound(sound);
        Assert.False(h.Log.Contains("Not found sound data table"), string.Join("\n", h.Log.Entries.Select(e => e.Text)));
        Assert.True(LocalizationManager.Instance.IsReadied); // the popups of a start-menu flow read their texts
    }

    [Theory]
    [InlineData(false, false)] // the test race: no server
    [InlineData(true, true)]   // the online race
    public void The_online_probe_stays_only_in_a_race_with_the_battle_server(bool connected, bool stays)
    {
        using var h = new Headless();
        GameManager.isServerConnected = connected;
        var probe = new SceneObject("RaceScene").AddComponent<OnlineRaceProbe>();
        for (int i = 0; i < 3; i++) h.Runtime.Step(1f / 60f);

        Assert.Equal(stays, EngineObject.Exists(probe));
    }

    // The tutorial and the online race load a registered track scene; the test race builds its race on the track.
    [Theory]
    [InlineData("track scene")]
    [InlineData("test race")]
    public void Every_race_flow_films_through_the_race_render_features(string flow)
    {
        using var h = new Headless();
        if (flow == "track scene")
        {
            var track = TrackGenerator.SampleTrackScene;
            SessionScenes.RegisterTrack(track, () => TrackGenerator.BuildScene(track, null), () => DesktopScenes.AddRace());
            Assert.NotNull(SceneSystem.Load(TrackGenerator.SampleTrackScene + Game.Race.Session.LoadingSceneController.SCENE_EXTENSION));
        }
        else
        {
            TrackGenerator.RegisterScenes();
            TestRaceLauncher.Start(new TestRaceLauncher.Setup());
        }
        for (int i = 0; i < 3; i++) h.Runtime.Step(1f / 60f);

        var raceCamera = Assert.IsType<Game.Race.Cameras.RaceCamera>(Game.Race.Session.RaceStorage.MainCamera);
        Assert.NotNull(raceCamera.SceneObject.GetComponent<Game.Race.Presentation.RenderFeatures>());
        var lens = raceCamera.Cam;
        Assert.Equal(Engine.Shader.RadialBlur, lens.PostEffect?.Shader.Name);
        Assert.Null(lens.CopyColorToGlobal); // nothing on the race's layers reads the grabbed image: no frame is copied
    }
}
