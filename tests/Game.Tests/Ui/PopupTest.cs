using Engine;
using Game.UI;

namespace Game.Tests.Ui;

/// <summary>Test popups: plain classes whose asset data each test sets on the instance or through <see cref="PopupTest.Asset"/>.</summary>
public sealed class PopupA : UIPopupBase { }
public sealed class PopupB : UIPopupBase { }
public sealed class PopupC : UIPopupBase { }
public sealed class PopupD : UIPopupBase { }
public sealed class PopupE : UIPopupBase { }

/// <summary>
/// A fresh headless runtime per test with every static service forgotten, a manual clock for real time, a captured
/// log, the game's templates registered, the popup sounds recorded and an empty settings store (a setting one test made, such as a first-visit mark,
/// never reaches the next). Test popups are built from <see cref="Asset"/> under "UI_Popup/".
/// </summary>
[Collection(EngineCollection.Name)]
public abstract class PopupTest : IDisposable
{
    protected const float Dt = 1f / 60f;

    protected readonly EngineRuntime Runtime;
    protected readonly ManualTimeProvider Clock = new(new DateTimeOffset(2026, 3, 1, 12, 0, 0, TimeSpan.Zero));
    protected readonly MemoryLogSink LogSink = new();
    protected readonly List<string> Sounds = [];
    protected readonly Dictionary<string, int> Builds = [];

    protected PopupTest()
    {
        Runtime = EngineRuntime.CreateHeadless();
        Log.SetSinks(LogSink);
        Settings.Store = new MemorySettingsStore();
        Time.Provider = Clock;
        // The game's templates, as the desktop's start-up registers them.
        Game.App.GameTemplates.RegisterAll();
        UIPopupManager.SoundPlayed.Listen(Sounds.Add);
        foreach (var type in new[] { typeof(PopupA), typeof(PopupB), typeof(PopupC), typeof(PopupD), typeof(PopupE) })
        {
            var t = type;
            Assets.RegisterTemplate(UIPopupTemplates.Folder + t.Name, () => Build(t));
        }
    }

    /// <summary>Sets the asset data of a test popup class before it is first loaded.</summary>
    protected readonly Dictionary<Type, Action<UIPopupBase>> Asset = [];

    private SceneObject Build(Type type)
    {
        Builds[type.Name] = Builds.GetValueOrDefault(type.Name) + 1;
        var canvas = UiFactory.CreateCanvas(type.Name);
        canvas.SceneObject.SetActive(false);
        var popup = (UIPopupBase)canvas.SceneObject.AddComponent(type);
        if (Asset.TryGetValue(type, out var set)) set(popup);
        return canvas.SceneObject;
    }

    /// <summary>Opens popup <typeparamref name="T"/> and answers what the show callback gave (none when it did not call back).</summary>
    protected static T? Open<T>(UIPopupParameterBase? parameter = null) where T : UIPopupBase
    {
        T? shown = null;
        UIPopupManager.Show<T>(parameter, p => shown = p);
        return shown;
    }

    /// <summary>Runs frames of <see cref="Dt"/>, real time moving with them.</summary>
    protected void Frames(int n, float dt = Dt)
    {
        for (int i = 0; i < n; i++)
        {
            Clock.Advance(TimeSpan.FromSeconds(dt));
            Runtime.RunFrames(1, dt);
        }
    }

    /// <summary>Presses where the player sees <paramref name="control"/> (see <see cref="PlayerPointer"/>); returns that place.</summary>
    protected System.Numerics.Vector2 Tap(Component control) => PlayerPointer.Tap(control, n => Frames(n));

    /// <summary>Presses at a screen place (pixels from the bottom left).</summary>
    protected void TapAt(System.Numerics.Vector2 screen) => PlayerPointer.TapAt(screen, n => Frames(n));

    protected void Seconds(float seconds, float dt = Dt) => Frames((int)MathF.Ceiling(seconds / dt - 1e-4f), dt);

    /// <summary>A legacy clip of <paramref name="length"/> seconds named <paramref name="name"/> on the popup, not played automatically.</summary>
    protected static void LegacyClip(UIPopupBase popup, string name, float length)
    {
        var anim = popup.SceneObject.AddComponent<ClipAnimation>();
        anim.PlayAutomatically = false;
        anim.AddClip(new AnimationClip(name, length));
    }

    public virtual void Dispose()
    {
        Runtime.Dispose();
        Log.SetSinks(new ConsoleLogSink());
        GC.SuppressFinalize(this);
    }
}
