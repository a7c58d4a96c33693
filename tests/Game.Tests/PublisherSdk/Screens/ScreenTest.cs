using System.Numerics;
using Engine;
using Game.PublisherSdk.Core;
using Game.PublisherSdk.UI.Localization;
using Game.PublisherSdk.UI.Screens;

namespace Game.Tests.PublisherSdk.Screens;

/// <summary>A headless runtime with the SDK host (its main-thread queue), the game's SDK texts and a landscape screen.</summary>
public abstract class ScreenTest : SdkTest
{
    protected ScreenTest()
    {
        Camera.ScreenSize = new Vector2(1280f, 720f);
        ZunSDK.SetConfig(new ZunConfig { Stage = "live", Namespace = "ValtoRacing", ClientId = "valto-client", BaseUrl = "http://127.0.0.1:7060" });
        ZunSDK.SetZunOptions(new ZunOptions { AppVersion = "1.2.3", Store = StoreType.GooglePlayStore });
        ZunSDK.CreateZunSdkObject();
        ZunSDK.CreateZunAPIs();
    }

    protected static Game.PublisherSdk.Auth.LoginSession Session => ZunSDK.GetSession()!;

    /// <summary>Loads the SDK texts the game ships and marks the SDK started (the translators need both).</summary>
    protected void UseSdkTexts(string language = "en")
    {
        UseBuiltInAssets();
        int done = 0;
        LocalizationManager.Init(() => done++);
        Assert.True(RunUntilReal(() => done > 0));
        ZunSDK.SetInitialized(true);
        Session.LanguageCode = language;
    }

    protected static void Portrait() => Camera.ScreenSize = new Vector2(720f, 1280f);

    protected static void Landscape() => Camera.ScreenSize = new Vector2(1280f, 720f);

    /// <summary>The active scene objects named <paramref name="name"/>.</summary>
    protected static List<SceneObject> Open(string name) =>
        SceneObject.FindObjectsOfType<RectTransform>().Select(r => r.SceneObject).Where(o => o.Name == name && o.Transform.Parent is null).ToList();

    protected static T Screen<T>() where T : class => SceneObject.FindObjectOfType<T>() ?? throw new Xunit.Sdk.XunitException($"no {typeof(T).Name} open");

    public override void Dispose()
    {
        Camera.ScreenSize = new Vector2(1280f, 720f);
        base.Dispose();
    }
}
