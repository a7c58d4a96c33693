using Engine;
using Game.PublisherSdk.Auth;
using Game.PublisherSdk.Core;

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

    /// <summary>
    /// Link mode: each named platform's object is hidden in both layouts (the layout not shown now comes back with a
    /// rotation, and it must not offer the platform either).
    /// </summary>
    private void UpdatePlatformButtons()
    {
        if (_unusedPlatformTypes is null) return;
        foreach (var type in _unusedPlatformTypes)
        {
            foreach (var layout in new[] { portraitLayout, landscapeLayout })
                ZunUtil.FindChildWithName(layout, type.ToString())?.SetActive(false);
        }
    }
}
