using Engine;
using Game.PublisherSdk.Core;
using Game.PublisherSdk.Core.Models;

namespace Game.PublisherSdk.UI.Screens;

/// <summary>
/// The choice of the main game user, shown when a login answers that the publisher account holds several game users:
/// one row per user (a click picks it and enables Select), a toggle that makes the pick the main game user (changing it
/// asks for a row click again), Select and Cancel. The arrow keys walk the rows, then the toggle and Select. A single
/// layout; main thread.
/// </summary>
public sealed class ZunSelectMainGameUserIdUI : Component, IZunSelectMainGameUserIdUI
{
    public const string ItemPath = "ZunCommonUI/Common/ZunSelectMainGameUserIdItem";

    public Button? selectButton;
    public Button? cancelButton;
    public Toggle? setMainToggle;
    public SceneObject? scrollContent;
    public ScrollRect? scrollRect;

    private Action<SceneObject>? _cancelEvent;
    private Action<SelectMainGameUserIdParam, SceneObject>? _onSelect;
    private SelectMainGameUserIdParam? _param;
    private readonly List<Button> _rows = new();

    /// <summary>The choice being built (tests read it).</summary>
    public SelectMainGameUserIdParam? Param => _param;

    /// <summary>The rows' buttons, in the result's order.</summary>
    public IReadOnlyList<Button> Rows => _rows;

    public void Init(MultipleGameUserResult result, Action<SelectMainGameUserIdParam, SceneObject>? onSelect, Action<SceneObject>? onCancel)
    {
        _cancelEvent = onCancel;
        _onSelect = onSelect;
        _param = new SelectMainGameUserIdParam { isMain = setMainToggle?.IsOn ?? false, accessToken = result.AccessToken ?? string.Empty };
        _rows.Clear();
        if (scrollContent is { IsAlive: true } content)
        {
            foreach (var (userId, info) in result.ErrorBody ?? [])
            {
                if (Assets.Instantiate(ItemPath, content.Transform) is not { } row) continue;
                var button = row.GetComponent<Button>();
                row.GetComponent<ZunSelectMainGameUserIdItem>()?.Init(userId, info, null);
                if (button is null) continue;
                _rows.Add(button);
                var id = userId;
                var user = info;
                button.OnClick.AddListener(() =>
                {
                    _param.userId = id;
                    _param.userInfo = user;
                    UiSystem.Current.Events.SetSelectedGameObject(row);
                    if (selectButton is not null) selectButton.Interactable = true;
                });
            }
        }
        LinkNavigation();
        setMainToggle?.OnValueChanged.AddListener(_ =>
        {
            if (selectButton is not null) selectButton.Interactable = false;
        });
        if (selectButton is not null)
        {
            selectButton.OnClick.AddListener(OnClickSelectButton);
            selectButton.Interactable = false;
        }
        cancelButton?.OnClick.AddListener(OnClickCancelButton);
    }

    // Rows up and down in order, the last down to the toggle; the toggle up to the last row and right to Select; Select up to the last row.
    private void LinkNavigation()
    {
        var last = _rows.Count > 0 ? _rows[^1] : null;
        for (int i = 0; i < _rows.Count; i++)
        {
            Selectable? down = i + 1 < _rows.Count ? _rows[i + 1] : setMainToggle;
            _rows[i].Navigation = new Navigation(NavigationMode.Explicit, Up: i > 0 ? _rows[i - 1] : null, Down: down);
        }
        if (setMainToggle is not null) setMainToggle.Navigation = new Navigation(NavigationMode.Explicit, Up: last, Right: selectButton);
        if (selectButton is not null) selectButton.Navigation = new Navigation(NavigationMode.Explicit, Up: last);
    }

    public void OnClickSelectButton()
    {
        if (_param?.userInfo is null) return;
        _param.isMain = setMainToggle?.IsOn ?? false;
        _onSelect?.Invoke(_param, SceneObject);
    }

    public void OnClickCancelButton() => _cancelEvent?.Invoke(SceneObject);
}
