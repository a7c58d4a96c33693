using Engine;
using Game.PublisherSdk.Core;

namespace Game.PublisherSdk.UI.Screens;

/// <summary>
/// The base of the desktop sign-in screens (login with a code, waiting, account status, eligibility, legal): from its
/// creation until it goes it follows the SDK's controller changes, and a switch to a gamepad reopens it as its console
/// twin with the same data and callbacks (<see cref="ReopenAsConsole"/>) and closes this one.
/// </summary>
public abstract class ZunCommonPcUI : Component
{
    private bool _subscribed;

    /// <summary>The screen object (the root its callbacks hand out).</summary>
    public SceneObject ScreenObject => SceneObject;

    public abstract UIType ConsoleUIType();

    public override void OnCreate()
    {
        ZunSDK.GetInputController().OnInputControllerChanged += UpdateController;
        _subscribed = true;
    }

    public override void OnDestroyed()
    {
        if (_subscribed) ZunSDK.GetInputController().OnInputControllerChanged -= UpdateController;
        _subscribed = false;
        OnScreenDestroyed();
    }

    protected virtual void OnScreenDestroyed() { }

    public virtual void UpdateController(InputControllerType previous, InputControllerType current)
    {
        if (!ZunSDK.GetInputController().IsGamePad() || !EngineObject.Exists(this)) return;
        ReopenAsConsole();
        EngineObject.Destroy(SceneObject);
    }

    /// <summary>Opens this screen again through the launcher (which now picks the console twin) with its data and callbacks.</summary>
    protected abstract void ReopenAsConsole();

    /// <summary>Opens <paramref name="url"/> in the system browser.</summary>
    protected static void OpenInBrowser(string? url)
    {
        if (!string.IsNullOrEmpty(url)) ZunBrowser.Open(url);
    }

    /// <summary>The QR code of <paramref name="address"/> at <paramref name="size"/> pixels on <paramref name="image"/>; an unusable address leaves it blank.</summary>
    internal static void ShowQr(RawImage? image, string? address, int size)
    {
        if (image is null || string.IsNullOrEmpty(address)) return;
        try
        {
            image.Texture = ZunUtil.CreateQrCodeImage(address, size, size);
        }
        catch (ArgumentException e)
        {
            ZunLog.LogWarning("The sign-in address does not fit a QR code: " + e.Message);
        }
    }
}
