using Engine;
using Game.PublisherSdk.Core;
using Game.PublisherSdk.Core.Models;

namespace Game.PublisherSdk.UI.Screens;

/// <summary>
/// The SDK's screen launcher. Stands in for it until the SDK screens join: every request is recorded as a
/// <see cref="ZunUIRequest"/> with the actions the real screen would run, and <see cref="Shown"/> (when set) is told
/// of it, so tests choose the player's answer; the window shows nothing, so a flow that waits for the player waits
/// until a test answers.
/// </summary>
public static class ZunUI
{
    private static readonly List<ZunUIRequest> RequestList = [];

    static ZunUI() => StaticServices.Register(Reset);

    /// <summary>The requests since the last <see cref="Reset"/>, oldest first.</summary>
    public static IReadOnlyList<ZunUIRequest> Requests => RequestList;

    /// <summary>Told of each request as it is made (tests answer here).</summary>
    public static Action<ZunUIRequest>? Shown { get; set; }

    public static void Reset()
    {
        RequestList.Clear();
        Shown = null;
    }

    /// <summary>Records a request (the stand-in of a screen opening).</summary>
    public static ZunUIRequest Show(ZunUIRequest request)
    {
        RequestList.Add(request);
        Shown?.Invoke(request);
        return request;
    }

    public static ZunUIRequest ShowModal(ZunModalData data) => Show(new ZunUIRequest(UIType.Modal) { Modal = data });

    public static ZunUIRequest ShowMaintenance(Maintenance? maintenance, Action<SceneObject?> onConfirm) =>
        Show(new ZunUIRequest(UIType.Maintenance) { Maintenance = maintenance, OnConfirm = onConfirm });

    public static ZunUIRequest ShowSelectMainGameUserId(MultipleGameUserResult? result, Action<SelectMainGameUserIdParam, SceneObject?> onSelect, Action<SceneObject?> onCancel) =>
        Show(new ZunUIRequest(UIType.SelectMainGameUserId) { MultipleGameUsers = result, OnSelect = onSelect, OnCancel = onCancel });

    public static ZunUIRequest ShowLogin(Action<SceneObject?, Core.PlatformType> onLogin, Action<SceneObject?> onClose) =>
        Show(new ZunUIRequest(UIType.MobileLogin) { OnLogin = onLogin, OnCancel = onClose });

    public static void DismissUI(UIType type) => Show(new ZunUIRequest(type) { Dismiss = true });

    public static void ShowToast(string message, string subMessage, int position, float displaySec) =>
        Show(new ZunUIRequest(UIType.Toast) { Text = message, SubText = subMessage });

    public static void ShowPushToast(bool isNight, bool isAccepted) =>
        Show(new ZunUIRequest(UIType.Toast) { Text = isNight ? "night push" : "push", Accepted = isAccepted });
}

/// <summary>One recorded screen request of the stand-in launcher, with the actions its screen would run.</summary>
public sealed class ZunUIRequest(UIType type)
{
    public UIType Type { get; } = type;
    public bool Dismiss { get; init; }
    public ZunModalData? Modal { get; init; }
    public Maintenance? Maintenance { get; init; }
    public MultipleGameUserResult? MultipleGameUsers { get; init; }
    public string? Text { get; init; }
    public string? SubText { get; init; }
    public bool Accepted { get; init; }
    public Action<SceneObject?>? OnConfirm { get; init; }
    public Action<SceneObject?>? OnCancel { get; init; }
    public Action<SelectMainGameUserIdParam, SceneObject?>? OnSelect { get; init; }
    public Action<SceneObject?, Core.PlatformType>? OnLogin { get; init; }
}
