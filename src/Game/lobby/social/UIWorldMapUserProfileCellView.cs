using System.Numerics;
using Engine;
using Game.Protocol.Data;
using Game.UI;

namespace Game.Lobby.Social;

/// <summary>
/// One player of the world map's list: picture and nickname, selected while the menu is open for it. A tap selects it
/// at the tap point (a key press at the cell's right edge). Main thread.
/// </summary>
public sealed class UIWorldMapUserProfileCellView : Component
{
    public enum CachedObjectGroupKey
    {
        PFPIcon = 0,
        NameRoot = 1,
        NameText = 2,
    }

    private ChannelMember? _channelMember;
    private Vector2 _clickPointPos;
    private bool _bound;

    public UICachedObject? _cachedObject { get; set; }

    public UIObjectActivation? _activation { get; set; }

    public Button? _button { get; set; }

    public UIPopupMinimapUserindex.UserListView? Parent { get; set; }

    public ChannelMember? ChannelMember => _channelMember;

    public Vector2 ClickPointPos => _clickPointPos;

    public override void OnCreate()
    {
        _activation ??= GetComponent<UIObjectActivation>();
        _button ??= GetComponent<Button>();
    }

    public void UpdateData(ChannelMember member)
    {
        if (!_bound && _button is not null)
        {
            _bound = true;
            _button.OnClick.AddListener(OnClick);
        }
        _channelMember = member;
        _clickPointPos = Vector2.Zero;
        UpdateView();
    }

    public void UpdateView()
    {
        if (_channelMember is not { } member) return;
        var cached = _cachedObject;
        int serial = member.ProfileImgSN;
        UIUtility.LoadProfileIcon(serial, sprite =>
        {
            if (cached is null || !EngineObject.Exists(cached) || _channelMember?.ProfileImgSN != serial) return;
            if (cached.TryGetObject(CachedObjectGroupKey.PFPIcon, 0, out var c) && c is Image image) image.Sprite = sprite;
            cached.SetActive(CachedObjectGroupKey.PFPIcon, sprite is not null);
        });
        cached?.SetText(nameof(CachedObjectGroupKey.NameText), member.Nickname ?? string.Empty);
        if (_activation is { } activation)
        {
            activation.OnEnabledObject(true);
            activation.OnSelectedObject(Parent?.SelectedAccountNo == member.AccountSN);
        }
    }

    public void ClearData()
    {
        _channelMember = null;
        _clickPointPos = Vector2.Zero;
    }

    private void OnClick()
    {
        var pointer = Input.PointerPosition;
        var rect = GetComponent<RectTransform>();
        if (rect is not null && !RectTransformUtility.RectangleContainsScreenPoint(rect, pointer))
        {
            // A key press: the cell's right edge stands in for the tap point.
            Span<Vector3> corners = stackalloc Vector3[4];
            rect.GetWorldCorners(corners);
            pointer = RectTransformUtility.WorldToScreenPoint(rect.Canvas?.RootCanvas.WorldCamera, (corners[2] + corners[3]) * 0.5f);
        }
        OnTap(pointer);
    }

    /// <summary>A tap at <paramref name="screenPosition"/>: selects this player with the menu there.</summary>
    public void OnTap(Vector2 screenPosition)
    {
        if (_channelMember is null || Parent?.Parent is not { } popup) return;
        _clickPointPos = screenPosition;
        popup.SelectCell(this);
        _clickPointPos = Vector2.Zero;
        UpdateView();
    }
}
