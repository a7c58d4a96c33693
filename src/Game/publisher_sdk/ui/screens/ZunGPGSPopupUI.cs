using Engine;
using Game.PublisherSdk.Core.Models;

namespace Game.PublisherSdk.UI.Screens;

/// <summary>
/// The publisher account found for the games platform identity: its e-mail address, or its publisher tag when it has
/// none, with a confirm and a decline button (the callback hears which, with the screen). Main thread.
/// </summary>
public sealed class ZunGPGSPopupUI : ZunCommonUI, IZunGPGSPopupUI
{
    public const string EmailName = "Email";

    private Action<SceneObject, bool>? _onClickListener;
    private string _email = string.Empty;

    /// <summary>The account text shown.</summary>
    public string Email => _email;

    public void SetHaidInfo(HaidInfoResult? info)
    {
        var haid = info?.HaidInfo;
        _email = !string.IsNullOrEmpty(haid?.Email) ? haid!.Email! : haid?.HalvaneTag ?? string.Empty;
    }

    public void SetOnClickListener(Action<SceneObject, bool>? callback) => _onClickListener = callback;

    public void OnClickButton(bool isConfirm) => _onClickListener?.Invoke(SceneObject, isConfirm);

    protected override void OnFirstFrame()
    {
        base.OnFirstFrame();
        SetMessage();
    }

    public override void OnChangedOrientation(ScreenOrientation orientation)
    {
        base.OnChangedOrientation(orientation);
        SetMessage();
    }

    private void SetMessage()
    {
        if (TextOf(Find(EmailName)) is { } label) label.Text = _email;
    }
}
