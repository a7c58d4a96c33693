using System.Numerics;
using Engine;
using Game.Core;
using Game.Lobby.Social;
using Game.Race.Hud;

namespace Game.UI;

/// <summary>
/// The scrolling message list of one chat tab: text messages of one voice-service channel (or one friend's direct
/// messages) as cells of varying height in a vertical scroll view. Only the cells of the visible range are alive; the
/// others wait in a pool, and measuring the history uses one cell.
/// </summary>
/// <remarks>
/// Life: created with its tab (the scroll view on the same object), <see cref="Init"/> binds it to its channel, becoming
/// active loads the channel's history once per <see cref="Clear"/> (at once, or in that frame's update when the
/// list is activated with its parents) and follows the scroll view, becoming inactive
/// stops following. Message heads are eight-digit profile serials; a history message whose head is not a number is
/// dropped with a log, an appended one keeps serial 0. Scrolling within loaded messages allocates nothing once the pool
/// holds the visible count. Main thread only.
/// </remarks>
public sealed partial class UIChatScroller : Component
{
    /// <summary>Characters of the profile-serial head of a message.</summary>
    public const int PfpDigits = 8;

    /// <summary>Seconds an append takes to bring the list to its bottom.</summary>
    public const float ScrollToBottomSeconds = 0.5f;

    private readonly List<ChatData> _listData = [];
    private readonly List<UIChatCellView> _activeCells = [];
    private readonly Queue<UIChatCellView> _cellPool = new();
    private readonly ChatProfileIconCache _profileIcons = new();
    private ScrollRect? _scrollRect;
    private RectTransform? _content;
    private float _height;
    private int _topIndex = -1;
    private int _bottomIndex = -1;
    private float _scrollPosition;
    private float _scrollRectHeight;
    private ChatChannelType _channelType = ChatChannelType.None;
    private bool _needLoadHistory = true;
    private bool _following;
    private Action<Vector2>? _onScroll;
    private Action<VivoxMessage>? _onMessage;
    private Tween? _toBottom;
    private int _createdCells;
    private bool _historyPending;

    /// <summary>Makes a cell like the chat popup's template under the given parent (authoring data).</summary>
    public Func<Transform, UIChatCellView>? CellTemplate { get; set; }

    /// <summary>Which chat this list shows (authoring data).</summary>
    public TextChatType ChatType { get; set; } = TextChatType.None;

    /// <summary>Hidden holder of the pooled cells (authoring data; the list's own object when none).</summary>
    public Transform? PoolRoot { get; set; }

    public float PaddingTop { get; set; }
    public float PaddingBottom { get; set; }
    public float Spacing { get; set; }

    public IReadOnlyList<ChatData> ListData => _listData;
    public IReadOnlyList<UIChatCellView> ActiveCells => _activeCells;
    public int PooledCellCount => _cellPool.Count;

    /// <summary>How many cells the list has made (alive and pooled).</summary>
    public int CreatedCellCount => _createdCells;

    public int TopIndex => _topIndex;
    public int BottomIndex => _bottomIndex;
    public float ScrollPosition => _scrollPosition;
    public float ViewportHeight => _scrollRectHeight;
    public ChatChannelType ChannelType => _channelType;
    public bool NeedLoadHistory => _needLoadHistory;
    public ScrollRect? ScrollRect => _scrollRect;

    /// <summary>The content's height.</summary>
    public float ContentHeight => _content?.SizeDelta.Y ?? 0f;

    public override void OnCreate()
    {
        if (PoolRoot is not null) OrvanUtility.SetActive(false, PoolRoot.SceneObject);
        _scrollRect = GetComponent<ScrollRect>();
        _content = _scrollRect?.Content;
        if (_content is not null)
        {
            for (int i = _content.Transform.ChildCount - 1; i >= 0; i--) EngineObject.Destroy(_content.Transform.GetChild(i).SceneObject);
            _content.Set(new Vector2(0f, 1f), Vector2.One, new Vector2(0.5f, 1f), Vector2.Zero, new Vector2(0f, 0f));
        }
        _height = 0f;
        _scrollRectHeight = GetComponent<RectTransform>()?.Rect.Height ?? 0f;
    }

    /// <summary>Binds the list to the channel of its chat type: Party, GameRoom (race, all), Team (race, team), Lobby (world); none for the others.</summary>
    public void Init()
    {
        _channelType = ChatType switch
        {
            TextChatType.Party => ChatChannelType.Party,
            TextChatType.GameRoom => ChatChannelType.RaceAll,
            TextChatType.Team => ChatChannelType.RaceTeam,
            TextChatType.Lobby => ChatChannelType.World,
            _ => ChatChannelType.None,
        };
        if (_channelType == ChatChannelType.None) return;
        _onMessage ??= AddChat;
        VivoxManager.RegisterMessageCallback(_channelType, _onMessage);
    }

    /// <summary>Unbinds and empties the list; the next activation loads the history again.</summary>
    public void Clear()
    {
        if (_onMessage is not null && _channelType != ChatChannelType.None) VivoxManager.ReleaseMessageCallback(_channelType, _onMessage);
        foreach (var cell in _activeCells) ReturnCell(cell);
        _activeCells.Clear();
        _listData.Clear();
        _topIndex = _bottomIndex = -1;
        CalcContentHeight();
        _needLoadHistory = true;
    }

    public override void OnEnable()
    {
        // The cells are measured in the content, which becomes active after this object's own components: when it is
        // not active yet the history loads in this frame's update.
        if (_content is null || _content.SceneObject.ActiveInHierarchy) LoadHistory();
        else _historyPending = true;
        if (_scrollRect is null || _following) return;
        _onScroll ??= OnScroll;
        _scrollRect.OnValueChanged.AddListener(_onScroll);
        _following = true;
    }

    public override void OnFrame()
    {
        if (!_historyPending) return;
        _historyPending = false;
        LoadHistory();
    }

    public override void OnDisable()
    {
        _historyPending = false;
        if (!_following || _scrollRect is null || _onScroll is null) return;
        _scrollRect.OnValueChanged.RemoveListener(_onScroll);
        _following = false;
    }

    public void AddChat(VivoxMessage message) => AddChat(message.FromSelf, message.SenderDisplayName, message.MessageText, Shown(message.ReceivedTime));

    public void AddChat(VvDirectMessage message) => AddChat(message.IsMine(), message.Sender, message.MessageText, message.LocalTime);

    /// <summary>Service times are UTC; screens show the device's local time.</summary>
    public static DateTime Shown(DateTime time) => time.Kind == DateTimeKind.Utc ? time.ToLocalTime() : time;

    /// <summary>Appends a message at the bottom and brings the list there over <see cref="ScrollToBottomSeconds"/>.</summary>
    public void AddChat(bool fromSelf, string sender, string message, DateTime receivedTime)
    {
        message ??= string.Empty;
        int pfp = 0;
        if (message.Length > PfpDigits)
        {
            if (!int.TryParse(message.AsSpan(0, PfpDigits), System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out pfp)) pfp = 0;
            message = message[PfpDigits..];
        }
        var data = new ChatData
        {
            chatType = fromSelf ? UIChatCellView.ChatType.My : UIChatCellView.ChatType.Other,
            senderName = sender ?? string.Empty,
            message = message,
            pfpSN = pfp,
            receivedTime = receivedTime,
            positionY = -_height,
            index = _listData.Count,
        };
        var cell = TakeCell();
        _activeCells.Add(cell);
        cell.SetData(data);
        _height += cell.CellHeight + Spacing;
        data.cellHeight = cell.CellHeight;
        _listData.Add(data);
        _bottomIndex = data.index;
        if (_topIndex < 0) _topIndex = data.index;
        SetContentHeight(_height + PaddingBottom);
        if (_scrollRect is null) return;
        _toBottom?.Kill();
        _toBottom = _scrollRect.TweenVerticalNormalizedPosition(0f, ScrollToBottomSeconds);
    }

    /// <summary>The history of the bound channel, measured on one cell, the list then shown from its bottom.</summary>
    private void LoadHistory()
    {
        if (_channelType == ChatChannelType.None || !_needLoadHistory) return;
        _needLoadHistory = false;
        _listData.Clear();
        var measure = TakeCell();
        _topIndex = 0;
        float y = PaddingTop;
        var info = VivoxManager.GetChannelInfo(_channelType);
        if (info is null)
        {
            ReturnCell(measure);
            return;
        }
        foreach (var m in info.Messages)
        {
            var text = m.MessageText ?? string.Empty;
            if (text.Length < PfpDigits) continue;
            if (!int.TryParse(text.AsSpan(0, PfpDigits), System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out int pfp))
            {
                Log.Warning("PfpSN pasing error : " + text[..PfpDigits]);
                continue;
            }
            var data = new ChatData
            {
                chatType = m.FromSelf ? UIChatCellView.ChatType.My : UIChatCellView.ChatType.Other,
                senderName = m.SenderDisplayName ?? string.Empty,
                pfpSN = pfp,
                message = text[PfpDigits..],
                positionY = -y,
                receivedTime = Shown(m.ReceivedTime),
                index = _listData.Count,
            };
            measure.SetData(data);
            data.cellHeight = measure.CellHeight;
            y += data.cellHeight + Spacing;
            _listData.Add(data);
        }
        CalcContentHeight();
        _bottomIndex = _listData.Count - 1;
        ReturnCell(measure);
        if (_scrollRect is not null) _scrollRect.VerticalNormalizedPosition = 0f;
        _scrollPosition = ContentHeight - _scrollRectHeight;
        RefreshVisibleCells();
    }

    /// <summary><see cref="PaddingTop"/> plus every cell's height and spacing; the content adds <see cref="PaddingBottom"/>.</summary>
    public void CalcContentHeight()
    {
        _height = PaddingTop;
        foreach (var d in _listData) _height += d.cellHeight + Spacing;
        SetContentHeight(_height + PaddingBottom);
    }

    private void SetContentHeight(float h)
    {
        if (_content is null || _content.SizeDelta.Y == h) return;
        _content.SizeDelta = _content.SizeDelta with { Y = h };
    }

    private void OnScroll(Vector2 p)
    {
        float diff = ContentHeight - _scrollRectHeight;
        _scrollPosition = (1f - p.Y) * diff;
        if (diff > 0f) RefreshVisibleCells();
    }

    /// <summary>Whether a message shows in the viewport at the current scroll position (touching edges count).</summary>
    public bool IsVisible(ChatData d)
    {
        float top = -_scrollPosition;
        float bottom = -_scrollPosition - _scrollRectHeight;
        return !(d.positionY - d.cellHeight > top || d.positionY < bottom);
    }

    /// <summary>Finds the visible range, pools the cells outside it and gives the messages in it that have none a cell.</summary>
    public void RefreshVisibleCells()
    {
        int count = _listData.Count;
        if (count == 0) return;
        for (int pass = 0; pass < 2; pass++)
        {
            FindRange(count);
            if (_topIndex <= _bottomIndex) break;
            _topIndex = 0;
            _bottomIndex = count - 1;
        }
        for (int i = _activeCells.Count - 1; i >= 0; i--)
        {
            var cell = _activeCells[i];
            if (cell.Index >= _topIndex && cell.Index <= _bottomIndex && cell.Data is not null) continue;
            _activeCells.RemoveAt(i);
            ReturnCell(cell);
        }
        for (int index = Math.Max(0, _topIndex); index <= _bottomIndex && index < count; index++)
        {
            if (HasCell(index)) continue;
            var cell = TakeCell();
            cell.SetData(_listData[index]);
            _activeCells.Add(cell);
        }
    }

    private void FindRange(int count)
    {
        _topIndex = Math.Clamp(_topIndex, 0, count - 1);
        _bottomIndex = Math.Clamp(_bottomIndex, 0, count - 1);
        if (IsVisible(_listData[_topIndex]))
        {
            while (_topIndex > 0 && IsVisible(_listData[_topIndex - 1])) _topIndex--;
        }
        else
        {
            for (int i = _topIndex + 1; i < count; i++)
            {
                if (!IsVisible(_listData[i])) continue;
                _topIndex = i;
                break;
            }
        }
        if (IsVisible(_listData[_bottomIndex]))
        {
            while (_bottomIndex < count - 1 && IsVisible(_listData[_bottomIndex + 1])) _bottomIndex++;
        }
        else
        {
            for (int i = _bottomIndex - 1; i >= 0; i--)
            {
                if (!IsVisible(_listData[i])) continue;
                _bottomIndex = i;
                break;
            }
        }
    }

    private bool HasCell(int index)
    {
        foreach (var cell in _activeCells)
            if (cell.Index == index) return true;
        return false;
    }

    private UIChatCellView TakeCell()
    {
        if (!_cellPool.TryDequeue(out var cell))
        {
            var holder = PoolRoot ?? Transform;
            cell = CellTemplate?.Invoke(holder) ?? throw new InvalidOperationException("The chat list has no cell template.");
            cell.ProfileIcons = _profileIcons;
            _createdCells++;
        }
        cell.SceneObject.SetActive(true);
        if (_content is not null) cell.Transform.SetParent(_content.Transform, keepWorld: false);
        return cell;
    }

    private void ReturnCell(UIChatCellView cell)
    {
        cell.SceneObject.SetActive(false);
        cell.SetData(null);
        cell.Transform.SetParent(PoolRoot ?? Transform, keepWorld: false);
        _cellPool.Enqueue(cell);
    }
}
