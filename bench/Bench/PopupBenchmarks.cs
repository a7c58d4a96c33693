using System.Numerics;
using BenchmarkDotNet.Attributes;
using Engine;
using Game.UI;

namespace Bench;

/// <summary>
/// The popup framework's hot spots: finding a cached-object group by its text name and by an enumeration value over
/// 20 groups (the last one asked for), and a headless frame with three popups open (a message over the backdrop and
/// a yes/no question), a counting text and a toast showing.
/// </summary>
[MemoryDiagnoser]
public class PopupBenchmarks
{
    /// <summary>Twenty group names; the benchmarks ask for the last.</summary>
    public enum Group
    {
        G00, G01, G02, G03, G04, G05, G06, G07, G08, G09,
        G10, G11, G12, G13, G14, G15, G16, G17, G18, Last,
    }

    private EngineRuntime _runtime = null!;
    private UICachedObject _cached = null!;
    private Label _counter = null!;

    [GlobalSetup]
    public void Setup()
    {
        _runtime = BenchScreen.Start();
        var canvas = UiFactory.CreateCanvas("Screen");
        _cached = canvas.SceneObject.AddComponent<UICachedObject>();
        foreach (var g in Enum.GetValues<Group>())
            _cached.AddGroup(g.ToString(), UiFactory.CreateLabel(g.ToString(), canvas.Transform, g.ToString()));

        UIPopupManager.Show<UICommonBG>();
        UIPopupWrapper.ShowMessagePopup("A message over the backdrop", () => { });
        UIPopupWrapper.ShowMessageYesNoButtonPopup("And a question?");
        UIPopupWrapper.ShowToastPopup("A toast", ToastMessagePopupType.Notice, 1e6f);
        _counter = UiFactory.CreateLabel("Counter", canvas.Transform, "0");
        for (int i = 0; i < 10_000; i++) UIUtility.GetString(i); // the numbers' texts, made once
        UIUtility.PlayCountingText(_counter, 0, 9_999, 1e5f);
        _runtime.RunFrames(120, 1f / 60f);
    }

    [GlobalCleanup]
    public void Cleanup() => _runtime.Dispose();

    [Benchmark(Description = "Cached group by text, 20 groups")]
    public bool ByText() => _cached.HasGroupKey("last");

    [Benchmark(Description = "Cached group by enum, 20 groups")]
    public bool ByEnum() => _cached.HasGroupKey(Group.Last);

    [Benchmark(Description = "Frame: three popups, a counting text, a toast")]
    public void PopupFrame() => _runtime.RunFrames(1, 1f / 60f);
}
