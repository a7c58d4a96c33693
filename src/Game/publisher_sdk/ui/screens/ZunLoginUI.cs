using Engine;
using Game.PublisherSdk.Auth;
using Game.PublisherSdk.Core;
using Game.PublisherSdk.UI.Localization;

namespace Game.PublisherSdk.UI.Screens;

using PlatformType = Game.PublisherSdk.Core.PlatformType;

/// <summary>
/// The SDK's login screen: one button per platform, the "last used" balloon on the platform of the last login (a
/// device login counts as guest), and in link mode without the hidden platforms. The back key closes it when it is
/// the first SDK screen in the scene.
/// </summary>
public sealed class ZunLoginUI : ZunCommonUI, IZunLoginUI
{
    public const string BalloonName = "LastLoginBalloon";

    private Action<SceneObject, PlatformType>? _onClickLoginButtonCallback;
    private Action<SceneObject>? _onClickCloseButtonCallback;
    private Dictionary<PlatformType, SceneObject> _lastLoginBalloons = new();
    private PlatformType[]? _unusedPlatformTypes;
    private readonly List<ZunLoginButton> _buttons = new();

    public IReadOnlyDictionary<PlatformType, SceneObject> LastLoginBalloons => _lastLoginBalloons;

    public void SetOnClickLoginListener(Action<SceneObject, PlatformType>? callback) => _onClickLoginButtonCallback = callback;

    public void SetOnClickCloseListener(Action<SceneObject>? callback) => _onClickCloseButtonCallback = callback;

    public void SetUnusedPlatformType(PlatformType[]? types) => _unusedPlatformTypes = types;

    public void OnClickLogin(PlatformType type) => _onClickLoginButtonCallback?.Invoke(SceneObject, type);

    public void OnClickClose() => _onClickCloseButtonCallback?.Invoke(SceneObject);

    protected override void OnFirstFrame()
    {
        base.OnFirstFrame();
        InitLastLoginBalloon();
        ShowLastLoginBalloon();
        UpdatePlatformButtons();
    }

    protected override void OnEveryFrame()
    {
        base.OnEveryFrame();
        if (!Input.GetKeyDown(Key.Escape)) return;
        if (ReferenceEquals(SceneObject.FindObjectOfType<ZunCommonUI>(), this)) OnClickClose();
    }

    public override void OnChangedOrientation(ScreenOrientation orientation)
    {
        base.OnChangedOrientation(orientation);
        InitLastLoginBalloon();
        ShowLastLoginBalloon();
    }

    private void InitLastLoginBalloon()
    {
        _lastLoginBalloons = new Dictionary<PlatformType, SceneObject>();
        _buttons.Clear();
        CurrentLayout?.GetComponentsInChildren(true, _buttons);
        foreach (var button in _buttons)
            if (ZunUtil.FindChildWithName(button.SceneObject, BalloonName) is { } balloon) _lastLoginBalloons[button.platformType] = balloon;
    }

    private void ShowLastLoginBalloon()
    {
        if (!ZunTokenProvider.TryGetLastLoginType(out var type)) return;
        if (type == PlatformType.None)
        {
            ZunLog.Log("Can not draw LastLoginBalloon. platform type is none.");
            return;
        }
        if (ZunExtension.IsGuest(type)) type = PlatformType.Guest;
        ZunLog.Log($"LastLoginPlatformType: {type}");
        if (_lastLoginBalloons.TryGetValue(type, out var balloon)) balloon.SetActive(true);
    }

    private void UpdatePlatformButtons()
    {
        if (_unusedPlatformTypes is null) return;
        // Link mode: the title says what the choice does (the player is signed in already).
        foreach (var layout in new[] { portraitLayout, landscapeLayout })
            if (ZunUtil.FindChildWithName(layout, "Title")?.GetComponent<ZunTranslator>() is { } title)
            {
                title.key = LocalizationKey.LinkAccountTitle;
                if ((title.text ?? title.SceneObject.GetComponent<Label>()) is { } label) label.Text = ZunExtension.Localise(LocalizationKey.LinkAccountTitle);
            }
        foreach (var type in _unusedPlatformTypes)
        {
            foreach (var layout in new[] { portraitLayout, landscapeLayout })
                ZunUtil.FindChildWithName(layout, type.ToString())?.SetActive(false);
        }
        foreach (var layout in new[] { portraitLayout, landscapeLayout }) FitBodyToButtons(layout);
    }

    /// <summary>
    /// With buttons hidden, the panel ("Body") loses the empty rows below the last shown button: it keeps the margin
    /// it had under its last row and its contents keep their places from the top.
    /// </summary>
    private static void FitBodyToButtons(SceneObject? layout)
    {
        if (ZunUtil.FindChildWithName(layout, "Body")?.GetComponent<RectTransform>() is not { } body) return;
        float lowestAll = float.MaxValue, lowestShown = float.MaxValue;
        foreach (var button in body.SceneObject.GetComponentsInChildren<ZunLoginButton>(true))
        {
            if (button.SceneObject.GetComponent<RectTransform>() is not { } rect) continue;
            float bottom = rect.AnchoredPosition.Y - rect.SizeDelta.Y / 2f;
            lowestAll = Math.Min(lowestAll, bottom);
            if (button.SceneObject.ActiveSelf) lowestShown = Math.Min(lowestShown, bottom);
        }
        float spare = lowestShown - lowestAll;
        if (lowestShown == float.MaxValue || spare <= 0.5f) return;
        body.SizeDelta = new System.Numerics.Vector2(body.SizeDelta.X, body.SizeDelta.Y - spare);
        var transform = body.SceneObject.Transform;
        for (int i = 0; i < transform.ChildCount; i++)
            if (transform.GetChild(i).SceneObject.GetComponent<RectTransform>() is { } rect)
                rect.AnchoredPosition = new System.Numerics.Vector2(rect.AnchoredPosition.X, rect.AnchoredPosition.Y - spare / 2f);
    }
}
