using System.Numerics;
using System.Text.Json;
using Engine;
using Engine.Raylib;
using Game.PublisherSdk.Core;
using Game.PublisherSdk.Core.Models;
using Game.PublisherSdk.UI.Screens;

namespace Desktop;

/// <summary>
/// The desktop-profile stages of the SDK screen gallery: "device-code" (F1), the device-code login screen with its QR
/// code and countdown, "console" (F2), the console consent screen driven by a scripted gamepad that ticks the two
/// terms, moves down and back up, "eligibility" (F3), the age-eligibility screen with its QR code and countdown, and the
/// desktop forms of the maintenance notice, "pc-maintenance" (F4), and of the survey notice, "pc-survey" (F5). G
/// switches between the gamepad and keyboard and mouse (the open screen reopens as its twin); on the console stage the
/// pad's A agrees to all, X ticks, Y opens a policy.
/// </summary>
public static class SdkDesktopStages
{
    private const string SignInAddress = "http://127.0.0.1:7168/device?user_code=482913";

    private const string AgeCheckAddress = "http://127.0.0.1:7168/iam/v4/public/users/me/age-verification?account=sample";

    // The scripted pad of the stages, the runtime's own: a new runtime has none yet.
    private sealed class State
    {
        public ScriptedInput? Pad;
    }

    private static State S => RuntimeServices.Of<State>();

    public static bool IsDesktopStage(string stage) => stage is "device-code" or "console" or "eligibility" or "pc-maintenance" or "pc-survey";

    /// <summary>The desktop stages that show a phone stage's screen in its desktop form ("pc-survey" is "survey").</summary>
    public static string? PhoneStageOf(string stage) => stage switch
    {
        "pc-maintenance" => "maintenance",
        "pc-survey" => "survey",
        _ => null,
    };

    /// <summary>Adds the help line of these stages and the controller switch.</summary>
    public static void Prepare(string stage, Transform canvas, Transform helpParent)
    {
        var help = UiFactory.CreateLabel("DesktopHelp", helpParent, "F1 device code  F2 console consent (scripted pad)  F3 age check  F4 maintenance  F5 survey (desktop)  G gamepad / mouse", 16f, TextAnchor.MiddleLeft, new Vector2(1100f, 30f));
        help.RaycastTarget = false;
        help.RectTransform.Set(Vector2.Zero, Vector2.Zero, Vector2.Zero, new Vector2(16f, 30f), new Vector2(1100f, 28f));
        canvas.SceneObject.AddComponent<ControllerSwitch>();
        if (IsDesktopStage(stage)) PlatformUtil.SetProfile(PlatformProfile.Desktop);
    }

    /// <summary>Opens a stage of this gallery part; false for the others.</summary>
    public static bool Open(string stage)
    {
        foreach (var screen in SceneObject.FindObjectsOfType<ZunCommonPcUI>()) EngineObject.DestroyImmediate(screen.SceneObject);
        foreach (var screen in SceneObject.FindObjectsOfType<ZunConsoleUI>()) EngineObject.DestroyImmediate(screen.SceneObject);
        // The phone stages show the phone screens with what a phone builds (policy titles among them).
        PlatformUtil.SetProfile(IsDesktopStage(stage) ? PlatformProfile.Desktop : PlatformProfile.Phone);
        if (!IsDesktopStage(stage) || PhoneStageOf(stage) is not null) return false;
        if (ZunSDK.GetSession() is { } session) session.AttemptingLoginPlatform = Game.PublisherSdk.Core.PlatformType.Steam;
        if (stage == "device-code")
        {
            UsePad(false);
            ZunUI.ShowPcLogin(new PcConsoleAuthResult
            {
                DeviceCode = "sample", UserCode = "482913", RedirectUri = SignInAddress, VerificationUri = "http://127.0.0.1:7168/device",
                ExpiresIn = 600, HTag = "Racer#4821",
            }, o => { EngineObject.Destroy(o); ZunUI.ShowToast("Sign-in closed", null, ZunToastPosition.BOTTOM, 2f); },
               o => { EngineObject.Destroy(o); ZunUI.ShowToast("The code expired", null, ZunToastPosition.BOTTOM, 2f); });
            return true;
        }
        if (stage == "eligibility")
        {
            UsePad(false);
            ZunUI.ShowCheckEligibility(new CheckEligibilityResult { RedirectUri = AgeCheckAddress, ExpiresIn = 600, AgeStatus = "UNKNOWN" },
                _ => ZunUI.ShowToast("The age page opens in the browser", null, ZunToastPosition.BOTTOM, 2f),
                o => { EngineObject.Destroy(o); ZunUI.ShowToast("Age check closed", null, ZunToastPosition.BOTTOM, 2f); },
                o => { EngineObject.Destroy(o); ZunUI.ShowToast("The age check expired", null, ZunToastPosition.BOTTOM, 2f); });
            return true;
        }
        UsePad(true);
        var policies = JsonSerializer.Deserialize<PublicPolicy[]>(PoliciesJson(), new JsonSerializerOptions { IncludeFields = true, Converters = { new System.Text.Json.Serialization.JsonStringEnumConverter() } }) ?? [];
        var map = ZunLegalProcess.GenerateLocalizedLegalPolicies(policies);
        ZunUI.ShowPcLegal(map, (o, _, answers) =>
        {
            if (o is not null) EngineObject.Destroy(o);
            ZunLegalProcess.ShowPushToast(answers);
        }, policy => ZunUI.ShowToast(policy.PolicyTitle, policy.WebUrl, ZunToastPosition.BOTTOM, 2f));
        // The player ticks the first term, then the second, goes down to the start button and back up to a row.
        SceneObject.FindObjectOfType<ControllerSwitch>()?.Play(
        [
            (1.2f, GamepadButton.West), (2.2f, GamepadButton.West), (3.2f, GamepadButton.DpadDown), (4.2f, GamepadButton.DpadUp),
        ]);
        return true;
    }

    private static string PoliciesJson()
    {
        var root = LocalServerProcess.FindSourceRoot(AppContext.BaseDirectory);
        var path = root is null ? null : Path.Combine(root, "data", "sample", "Identity", "Policies.json");
        return path is not null && File.Exists(path) ? File.ReadAllText(path) : "[]";
    }

    /// <summary>Puts a scripted pad behind the window's input (connected or not) and tells the SDK which controller is in use.</summary>
    private static void UsePad(bool gamepad)
    {
        var s = S;
        if (Input.Source is RaylibInput window)
        {
            s.Pad ??= new ScriptedInput();
            window.PadScript = s.Pad;
        }
        s.Pad?.ConnectGamepad(gamepad);
        ZunSDK.SetInputController(gamepad ? InputControllerType.XboxController : InputControllerType.KeyBoardMouse);
    }

    /// <summary>G toggles the controller; a queued pad script taps its buttons at their times.</summary>
    private sealed class ControllerSwitch : Component
    {
        private readonly List<(float At, GamepadButton Button)> _script = new();
        private float _clock;

        public void Play(IEnumerable<(float At, GamepadButton Button)> steps)
        {
            _script.Clear();
            _script.AddRange(steps);
            _clock = 0f;
        }

        public override void OnFrame()
        {
            _clock += Time.UnscaledDeltaTime;
            while (_script.Count > 0 && _script[0].At <= _clock)
            {
                S.Pad?.TapGamepad(_script[0].Button);
                _script.RemoveAt(0);
            }
            if (!Input.GetKeyDown(Key.G)) return;
            bool toPad = !ZunSDK.GetInputController().IsGamePad();
            UsePad(toPad);
        }
    }
}
