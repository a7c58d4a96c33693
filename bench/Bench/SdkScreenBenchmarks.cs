/*
 * Measures one 1/60 s engine frame while SDK screens stay open. Setup starts the runtime,
 * configures the SDK, waits for the localization callback and opens the screens, so the benchmark
 * method only steps frames on that same runtime.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Engine;
using Game.PublisherSdk.Core;
using Game.PublisherSdk.UI.Localization;
using Game.PublisherSdk.UI.Screens;

namespace Bench;

/// <summary>The SDK's screens once open: a headless frame with two toasts (one up, one queued) and a dialog.</summary>
[MemoryDiagnoser]
public class SdkScreenBenchmarks
{
    private EngineRuntime _runtime = null!;

    [GlobalSetup]
    public void Setup()
    {
        Log.SetSinks();
        _runtime = EngineRuntime.CreateHeadless();
        Camera.ScreenSize = new Vector2(1280f, 720f);
        Assets.Root = Path.Combine(AppContext.BaseDirectory, "Assets");
        ZunSDK.SetConfig(new ZunConfig { Stage = "live", Namespace = "ValtoRacing", ClientId = "valto-client", BaseUrl = "http://127.0.0.1:7060" });
        ZunSDK.SetZunOptions(new ZunOptions { AppVersion = "1.2.3", Store = StoreType.GooglePlayStore });
        ZunSDK.CreateZunSdkObject();
        ZunSDK.CreateZunAPIs();
        bool loaded = false;
        LocalizationManager.Init(() => loaded = true);
        // Each pass runs a frame, then sleeps 2 ms so that loading gets real time as well as
        // frames; the wait ends at the callback or after 2,000 passes, at least 4 s of sleep.
        for (int i = 0; i < 2000 && !loaded; i++)
        {
            _runtime.RunFrames(1, 1f / 60f);
            Thread.Sleep(2);
        }
        ZunSDK.SetInitialized(true);
        ZunUI.ShowToast("first", "second line", ZunToastPosition.TOP, 1e6f);
        ZunUI.ShowSurvey("survey", "text", ZunToastPosition.BOTTOM, 1e6f);
        ZunUI.ShowModal(new ZunModalData.Builder().SetTitle("T").SetMessage("M").SetPositiveButtonText("OK").SetPositiveAction(_ => { }).Build());
        // 120 steps of 1/60 s make two simulated seconds, spent here to keep the opening frames
        // out of the measurement.
        _runtime.RunFrames(120, 1f / 60f);
    }

    [GlobalCleanup]
    public void Cleanup() => _runtime.Dispose();

    [Benchmark(Description = "Frame: two toasts and a dialog open")]
    public void ScreensFrame() => _runtime.RunFrames(1, 1f / 60f);
}
