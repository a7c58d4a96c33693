using System.Numerics;
using Engine;
using Game.PublisherSdk.Core;
using Game.PublisherSdk.UI.Localization;
using Game.PublisherSdk.UI.Screens;

namespace Game.Tests.PublisherSdk.Screens;

/// <summary>A headless runtime with the SDK host (its main-thread queue), the game's SDK texts and a landscape screen.</summary>
public abstract class ScreenTest : SdkTest
{
    protected ScreenTest(bool templates = true) : base(templates)
    {
        Camera.ScreenSize = new Vector2(1280f, 720f);
        ZunSDK.SetConfig(new ZunConfig { Stage = "live", Namespace = "ValtoRacing", ClientId = "valto-client", BaseUrl = "http://127.0.0.1:7060" });
        ZunSDK.SetZunOptions(new ZunOptions { AppVersion = "1.2.3", Store = StoreType.GooglePlayStore });
        ZunSDK.CreateZunSdkObject();
        ZunSDK.CreateZunAPIs();
    }

    protected static Game.PublisherSdk.Auth.LoginSession Session => ZunSDK.GetSession()!;

    /// <summary>The exchanges the SDK's client sends, answered by the test.</summary>
    protected ScriptedSender Sender { get; } = new();

    /// <summary>Logs the session in (a token for "u1" in country KR) and puts the test's sender behind the client.</summary>
    protected void LogIn(string country = "KR")
    {
        ZunSDK.GetHttpClient().Sender = Sender;
        _ = Session.LanguageCode; // chosen before the login, as at start-up: a first read while logged in updates the profile
        Session.SetSession(new Game.PublisherSdk.Core.Models.TokenData
        {
            AccessToken = "A1", RefreshToken = "R1", AccessTokenExpiresIn = 3600, RefreshTokenExpiresIn = 86400, UserId = "u1",
            Namespace = "ValtoRacing", Country = country, PlatformType = "guest",
        });
        ZunSDK.SetInitialized(true);
    }

    /// <summary>Answers by path: the first key the request's address contains (a status and body), else 404.</summary>
    protected void Answer(params (string Path, int Status, string Body)[] routes) =>
        Sender.Answer = request =>
        {
            foreach (var (path, status, body) in routes)
                if (request.Url.Contains(path, StringComparison.Ordinal)) return Task.FromResult(ScriptedSender.Ok(status, body));
            return Task.FromResult(ScriptedSender.Ok(404, "{}"));
        };

    /// <summary>Steps frames with short real pauses until <paramref name="done"/> (the client answers on worker threads).</summary>
    protected void Until(Func<bool> done) => Assert.True(RunUntilReal(done), "never happened");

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
