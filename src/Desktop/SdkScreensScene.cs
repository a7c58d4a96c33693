using System.Numerics;
using System.Text.Json;
using Engine;
using Game.PublisherSdk.Core;
using Game.PublisherSdk.Core.Models;
using Game.PublisherSdk.UI.Screens;
using Game.PublisherSdk.UI.Surveys;

namespace Desktop;

/// <summary>
/// The publisher SDK's screens over a plain backdrop, as a player meets them: 1 the login screen, 2 the consent screen
/// (the sample policies; start or agree to all shows the consent notices), 3 the maintenance notice, 4 a dialog, 5 a
/// toast burst, 6 the login survey, 7 a policy's document and 8 the help desk in the in-app page (from the local
/// identity service, which this scene starts), K switches English and Korean, Escape closes the top screen.
/// </summary>
public static class SdkScreensScene
{
    public const string Switch = "--sdk-screens";

    public static readonly string[] Stages = ["login", "legal", "maintenance", "modal", "toasts", "survey", "document", "help", "accounts", "device-code", "console", "eligibility", "pc-maintenance", "pc-survey"];

    public static bool IsKnown(string stage) => Array.IndexOf(Stages, stage) >= 0;

    /// <summary>The key help's canvas order: above the screens (150) and the in-app web page (500), below the toasts.</summary>
    public const int HelpSortingOrder = ZunWebViewPage.SortingOrder + 50;

    // The stages' language and local servers, the runtime's own: a new runtime starts in English with none started.
    private sealed class State
    {
        public string Language = "en";
        public LocalServerProcess? Servers;
    }

    private static State S => RuntimeServices.Of<State>();

    public static void Build(string stage, string language)
    {
        S.Language = language;
        var canvas = UiFactory.CreateCanvas("SdkScreens", -10);
        var ground = UiFactory.CreateImage("Ground", canvas.Transform, new Color(0.28f, 0.36f, 0.46f));
        ground.RaycastTarget = false;
        ground.RectTransform.Set(Vector2.Zero, Vector2.One, new Vector2(0.5f), Vector2.Zero, Vector2.Zero);
        // The key help stands on a strip of its own above every screen (full-height panels and web pages included).
        var overlay = UiFactory.CreateCanvas("SdkScreensHelp", HelpSortingOrder);
        var strip = UiFactory.CreateImage("HelpStrip", overlay.Transform, new Color(0.05f, 0.06f, 0.09f, 0.82f));
        strip.RaycastTarget = false;
        strip.RectTransform.Set(Vector2.Zero, new Vector2(1f, 0f), new Vector2(0.5f, 0f), Vector2.Zero, new Vector2(0f, 60f));
        var help = UiFactory.CreateLabel("Help", overlay.Transform,
            "1 login  2 consent  3 maintenance  4 dialog  5 toasts  6 survey  7 document  8 help desk  9 accounts  K language  Esc close", 16f, TextAnchor.MiddleLeft, new Vector2(1100f, 30f));
        help.RaycastTarget = false;
        help.RectTransform.Set(Vector2.Zero, Vector2.Zero, Vector2.Zero, new Vector2(16f, 2f), new Vector2(1100f, 28f));
        canvas.SceneObject.AddComponent<Driver>().Stage = stage;
        SdkDesktopStages.Prepare(stage, canvas.Transform, overlay.Transform);
        _ = StartServersAsync();
        ZunSDK.GetConfig().BaseUrl = "http://127.0.0.1:" + IdentityPort.ToString(System.Globalization.CultureInfo.InvariantCulture);
        ZunScreensPreview.Start(language, () => Open(stage));
    }

    /// <summary>The identity service port of this scene's local servers (the login flow's may hold the usual one).</summary>
    public const int IdentityPort = 7168;

    private static async Task StartServersAsync()
    {
        try
        {
            S.Servers = await LocalServerProcess.StartAsync(["--parent", Environment.ProcessId.ToString(System.Globalization.CultureInfo.InvariantCulture), "--identity-port", IdentityPort.ToString(System.Globalization.CultureInfo.InvariantCulture)], TimeSpan.FromSeconds(90));
        }
        catch (Exception e) when (e is IOException or InvalidOperationException or TimeoutException or System.ComponentModel.Win32Exception)
        {
            Log.Warning($"The local identity service did not start ({e.Message}); the document and help desk pages show that they could not be loaded.");
        }
    }

    private static string? SampleFile(string name)
    {
        var root = LocalServerProcess.FindSourceRoot(AppContext.BaseDirectory);
        var path = root is null ? null : Path.Combine(root, "data", "sample", "Identity", name);
        return path is not null && File.Exists(path) ? File.ReadAllText(path) : null;
    }

    private static readonly JsonSerializerOptions ModelJson = new() { IncludeFields = true, Converters = { new System.Text.Json.Serialization.JsonStringEnumConverter() }, NumberHandling = System.Text.Json.Serialization.JsonNumberHandling.AllowReadingFromString };

    /// <summary>Closes what the last stage left and opens <paramref name="stage"/>.</summary>
    public static void Open(string stage)
    {
        // Closed at once: a single-instance screen reopened in the same frame (K, the same stage again) would otherwise
        // still find its old copy and not open.
        foreach (var screen in SceneObject.FindObjectsOfType<ZunCommonUI>()) EngineObject.DestroyImmediate(screen.SceneObject);
        foreach (var page in SceneObject.FindObjectsOfType<ZunWebViewPage>()) EngineObject.DestroyImmediate(page.SceneObject);
        foreach (var choice in SceneObject.FindObjectsOfType<ZunSelectMainGameUserIdUI>()) EngineObject.DestroyImmediate(choice.SceneObject);
        if (SdkDesktopStages.Open(stage)) return;
        switch (SdkDesktopStages.PhoneStageOf(stage) ?? stage)
        {
            case "login":
                ZunUI.ShowLogin((o, type) => { EngineObject.Destroy(o); ZunUI.ShowToast("Sign in with " + type, null, ZunToastPosition.BOTTOM, 2f); }, EngineObject.Destroy);
                break;
            case "legal":
                var policies = JsonSerializer.Deserialize<PublicPolicy[]>(SampleFile("Policies.json") ?? "[]", ModelJson) ?? [];
                var map = ZunLegalProcess.GenerateLocalizedLegalPolicies(policies);
                ZunUI.ShowLegalLoginAnotherAccount(map, (o, _, answers) =>
                {
                    if (o is not null) EngineObject.Destroy(o);
                    ZunLegalProcess.ShowPushToast(answers);
                }, o => { EngineObject.Destroy(o); Open("modal"); }, null);
                break;
            case "maintenance":
                var windows = JsonDocument.Parse(SampleFile("Maintenance.json") ?? "{}");
                var window = windows.RootElement.TryGetProperty("SYSTEM", out var w) ? JsonExtension.ToObject<Maintenance>(w.GetRawText()) : null;
                ZunUI.ShowMaintenance(window ?? new Maintenance { Title = "Maintenance", DisplayPeriodType = "NONE" }, EngineObject.Destroy);
                break;
            case "modal":
                string T(string key) => Game.PublisherSdk.UI.Localization.LocalizationManager.Localise(key, ZunSDK.GetLanguageCode());
                ZunUI.ShowModal(new ZunModalData.Builder()
                    .SetTitle(T("PLAY_WITH_OTHER_ACCOUNT"))
                    .SetMessage(T("DATA_NOT_SAVED_WARNING") + "\n" + T("CONFIRM_LOGOUT"))
                    .SetNegativeButtonText(T("GENERAL_CANCEL")).SetNegativeAction(EngineObject.Destroy)
                    .SetPositiveButtonText(T("PLAY_WITH_OTHER_ACCOUNT")).SetPositiveAction(EngineObject.Destroy)
                    .SetBackButtonAction(EngineObject.Destroy).Build());
                break;
            case "toasts":
                ZunUI.ShowPushToast(false, true);
                ZunUI.ShowPushToast(true, false);
                ZunUI.ShowToast("Season 2 starts tonight", "New tracks and a new pass at 20:00", ZunToastPosition.TOP, 2f);
                break;
            case "survey":
                var surveys = JsonExtension.ToObject<PopupSurveyResult>(SampleFile("Surveys.json") ?? "{}");
                ZunSurveyDataManager.Initialize(surveys?.PopupSurveys);
                Game.PublisherSdk.Auth.ZunAuth.CheckLoginSurvey();
                break;
            case "document":
                ZunSDK.OpenLegalWebView("loc-tos-en", null);
                break;
            case "help":
                ZunSDK.OpenWebView(ZunSDK.GetConfig().BaseUrl.TrimEnd('/') + "/help", null);
                break;
            case "accounts":
                var users = new MultipleGameUserResult
                {
                    ErrorBody = new Dictionary<string, MultipleGameUserInfo>
                    {
                        ["3f9c2a71"] = new() { CreatedAt = 1735689600, LastLoginAt = 1766880000, DisplayName = "Racer10001", Username = "racer10001", PlatformId = "guest", MainGameUserId = true },
                        ["81d04be6"] = new() { CreatedAt = 1751328000, LastLoginAt = 1764547200, DisplayName = "NightDriver", Username = "nightdriver", PlatformId = "halvane", IsFullHaid = true },
                    },
                };
                ZunUI.ShowSelectMainGameUserId(users, (choice, o) =>
                {
                    EngineObject.Destroy(o);
                    ZunUI.ShowToast(choice.userInfo?.DisplayName, choice.isMain ? "the main game account" : null, ZunToastPosition.BOTTOM, 2f);
                }, EngineObject.Destroy);
                break;
        }
    }

    private sealed class Driver : Component
    {
        public string Stage = "login";

        public override void OnFrame()
        {
            for (int i = 0; i < Stages.Length; i++)
                if (Input.GetKeyDown(Key.Digit1 + i)) Open(Stages[i]);
            if (Input.GetKeyDown(Key.K))
            {
                S.Language = S.Language == "ko" ? "en" : "ko";
                ZunScreensPreview.SetLanguage(S.Language);
                Open(Stage);
            }
            for (int i = 0; i < Stages.Length; i++)
                if (Input.GetKeyDown(Key.Digit1 + i)) Stage = Stages[i];
        }

        public override void OnDestroyed() => S.Servers?.Dispose();
    }
}
