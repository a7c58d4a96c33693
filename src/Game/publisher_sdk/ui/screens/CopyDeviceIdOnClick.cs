using Engine;
using Game.PublisherSdk.Core;
using Game.PublisherSdk.Core.Models;

namespace Game.PublisherSdk.UI.Screens;

/// <summary>
/// A support aid: <see cref="clickThreshold"/> presses anywhere on the screen, each within <see cref="ClickTimeWindow"/>
/// of the one before, copy the device's identifier to the clipboard (when the SDK's remote settings allow it) and show
/// a toast; the count then starts again.
/// </summary>
public sealed class CopyDeviceIdOnClick : Component
{
    public const float ClickTimeWindow = 1f;
    public const string CopiedMessage = "Device ID copied to clipboard";

    public int clickThreshold = 10;
    public int clickCount;
    public float lastClickTime;

    public override void OnFrame()
    {
        if (!PressBegan()) return;
        float now = Time.UnscaledTime;
        clickCount = clickCount > 0 && now - lastClickTime <= ClickTimeWindow ? clickCount + 1 : 1;
        lastClickTime = now;
        if (clickCount < clickThreshold) return;
        CopyDeviceIdToClipboard();
        clickCount = 0;
    }

    // The first touch or the left mouse button went down in this frame.
    private static bool PressBegan()
    {
        if (Input.GetMouseButtonDown(MouseButton.Left)) return true;
        var touches = Input.Touches;
        return touches.Count > 0 && touches[0].Phase == TouchPhase.Began;
    }

    public static void CopyDeviceIdToClipboard()
    {
        if (ZunSDK.GetSession()?.RemoteSdkConfig is not DcsModels.SdkConfigInfoValues { AllowCopyDeviceId: true }) return;
        var id = Device.SystemInfo.DeviceUniqueIdentifier;
        Device.Clipboard.Text = id;
        ZunLog.Log(CopiedMessage + ": " + id);
        ZunUI.ShowToast(CopiedMessage, null, ZunToastPosition.BOTTOM, 2f);
    }
}
