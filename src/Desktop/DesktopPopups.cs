using System.Numerics;
using Engine;
using Game.App;
using Game.UI;

namespace Desktop;

/// <summary>
/// Shows the game's popups and toasts in the window until the popup framework draws them: one popup at a time (the
/// others wait in order) with its text and an OK box; Enter, Space or a click confirms it. Toasts show for 2 s at
/// the top, a new one replacing the last. Also draws the screen fade. Lives across scenes. Main thread.
/// </summary>
public sealed class DesktopPopups : Component, IPopupPresenter
{
    private readonly Queue<PopupRequest> _waiting = new();
    private PopupRequest? _shown;
    private string _toast = string.Empty;
    private float _toastLeft;

    public PopupRequest? Shown => _shown;

    public static DesktopPopups Install()
    {
        var host = new SceneObject("DesktopPopups");
        host.KeepAcrossScenes();
        var popups = host.AddComponent<DesktopPopups>();
        UIPopupWrapper.Presenter = popups;
        AppToasts.Sink = popups.Toast;
        return popups;
    }

    public void Show(PopupRequest popup)
    {
        ArgumentNullException.ThrowIfNull(popup);
        Log.Info($"[Popup] {popup.Text.Replace('\n', ' ')}");
        if (_shown is null) _shown = popup;
        else _waiting.Enqueue(popup);
    }

    public void Toast(string text)
    {
        _toast = text;
        _toastLeft = 2f;
    }

    public override void OnFrame()
    {
        if (_toastLeft > 0f) _toastLeft -= Time.UnscaledDeltaTime;
        if (_shown is not { } popup) return;
        if (!Input.GetKeyDown(Key.Enter) && !Input.GetKeyDown(Key.Space) && !Input.GetMouseButtonDown(MouseButton.Left)) return;
        _shown = _waiting.Count > 0 ? _waiting.Dequeue() : null;
        popup.OnConfirm?.Invoke();
    }

    public override void OnLateFrame()
    {
        if (ScreenFade.IsShowing && ScreenFade.Alpha > 0f) Overlay.FillScreen(new Color(0f, 0f, 0f, ScreenFade.Alpha));
        if (_toastLeft > 0f && _toast.Length > 0)
        {
            Overlay.FillRect(new Vector2(340, 24), new Vector2(600, 44), new Color(0.1f, 0.1f, 0.1f, 0.85f));
            Overlay.Text(_toast, new Vector2(360, 36), 20f, Color.White);
        }
        if (_shown is not { } popup) return;
        Overlay.FillScreen(new Color(0f, 0f, 0f, 0.55f));
        Overlay.FillRect(new Vector2(340, 220), new Vector2(600, 280), new Color(0.16f, 0.18f, 0.24f));
        Overlay.FillRect(new Vector2(340, 220), new Vector2(600, 6), new Color(0.95f, 0.55f, 0.1f));
        if (popup.ErrorCode != Game.Protocol.ClientErrorCode.SUCCESS)
            Overlay.Text($"Error {(int)popup.ErrorCode}", new Vector2(370, 245), 22f, new Color(1f, 0.7f, 0.4f));
        var y = 290f;
        foreach (var line in popup.Text.Split('\n'))
        {
            Overlay.Text(line, new Vector2(370, y), 22f, Color.White);
            y += 30f;
        }
        Overlay.FillRect(new Vector2(560, 430), new Vector2(160, 48), new Color(0.95f, 0.55f, 0.1f));
        Overlay.Text("OK", new Vector2(622, 442), 24f, Color.Black);
    }
}
