using Engine;

namespace Game.UI;

/// <summary>A backdrop popup whose full-screen button closes the top popup at once (when that popup allows it).</summary>
public sealed class UICommonBG : UIPopupBase
{
    private Button? _bgBtn;

    public override void OnCreate()
    {
        base.OnCreate();
        _bgBtn = SceneObject.GetComponentInChildren<Button>(includeInactive: true);
        _bgBtn?.OnClick.AddListener(HideLastPopUp);
    }

    /// <summary>Closes the manager's top popup at once when it lets the backdrop close it.</summary>
    public void HideLastPopUp()
    {
        if (UIPopupManager.LastPopUp is { } top && top.IsCommonBGHide()) UIPopupManager.HideLastPopUp(false);
    }
}
