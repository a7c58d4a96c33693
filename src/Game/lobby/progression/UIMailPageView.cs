using Engine;
using Game.ClientState;
using Game.Lobby.Shell;
using Game.Protocol;
using Game.Protocol.Data;
using Game.Protocol.Packet;
using Game.UI;
using LobbyS2C = Game.Protocol.LobbyS2C;

namespace Game.Lobby.Progression;

/// <summary>
/// The mailbox page's panel. Every entry starts from an empty list and asks for page 0; the next page is asked for
/// when the list reaches the last loaded mail (each page number at most once per entry). The page keeps one client
/// copy per mail (<see cref="MailDataList"/> in display order, the same objects by id): a page holding a mail already
/// loaded updates it in place, page 0 arriving again puts its new mails at the front. It opens a mail's attachment
/// popup (marking it read first when it is not), receives one mail, receives all and removes every read and received
/// mail; the buttons follow the mailbox totals of the last answer. Main thread only.
/// </summary>
public sealed class UIMailPageView : UIBasePageView, IRecyclingListSource
{
    /// <summary>How a batch of mails enters the list.</summary>
    public enum MailAddType { PushFront = 0, PushBack = 1, Reset = 2 }

    public const float MailUpdateWaitSeconds = 10f;
    public const float REFLASH_MAIL_ACTION_CONDITION_VALUE = -200f;

    // Set up with the view.
    public Button? _backBtn;
    public Button? _clearMailBtn;
    public UIObjectActivation? _clearMailBtnActivation;
    public Button? _receiveAllBtn;
    public UIObjectActivation? _receiveAllBtnActivation;
    public SceneObject? _noMailTextRoot;
    public Label? _updateRemainTime;
    public RecyclingScrollList? _scroller;
    public UIMailItemCell? _cellTemplate;

    private readonly float _defaultCellSacle = 1.0f;
    private readonly float _receivedCellSacle = 0.9f;
    private readonly List<Mail> _mailDataList = [];
    private readonly Dictionary<long, Mail> _mailDataDictionary = [];
    private readonly List<UIMailItemCell> _cells = [];
    private Action<RecyclingCellView>? _onCellVisible;
    private bool _subscribed;
    private int _lastRequestPage;
    private int _lastReceivedPage;
    private bool _untilUpdateMailList;
    private bool _receiveOut;
    private int _totalMailCount;
    private int _totalUnrecvMailCount;
    private DateTime _updateLastTime;

    public IReadOnlyList<Mail> MailDataList => _mailDataList;
    public IReadOnlyDictionary<long, Mail> MailDataDictionary => _mailDataDictionary;
    public int LastRequestPage => _lastRequestPage;
    public int LastReceivedPage => _lastReceivedPage;
    public bool UntilUpdateMailList => _untilUpdateMailList;
    public int TotalMailCount => _totalMailCount;
    public int TotalUnrecvMailCount => _totalUnrecvMailCount;
    public bool IsClearMailEnabled => _clearMailBtnActivation?.IsEnabled ?? false;
    public bool IsReceiveAllEnabled => _receiveAllBtnActivation?.IsEnabled ?? false;
    public bool IsNoMailTextShown => _noMailTextRoot?.ActiveSelf ?? false;
    public IReadOnlyList<UIMailItemCell> Cells => _cells;
    public float DefaultCellScale => _defaultCellSacle;
    public float ReceivedCellScale => _receivedCellSacle;

    /// <summary>The row height before its scale: the row template's height.</summary>
    public float CellHeight => _cellTemplate?.GetComponent<RectTransform>()?.SizeDelta.Y ?? MailTemplates.RowHeight;

    public override void Initialize(BasePage? page, LobbyPageType pageType)
    {
        base.Initialize(page, pageType);
        _backBtn?.OnClick.AddListener(OnClickBack);
        _clearMailBtn?.OnClick.AddListener(OnDeleteAllReadAndReceivedMail);
        _receiveAllBtn?.OnClick.AddListener(OnReceivedAllItem);
        _cellTemplate?.SceneObject.SetActive(false);
        if (_scroller is not null)
        {
            _scroller.Source = this;
            _scroller.NewCellCallback = cell =>
            {
                if (cell is not UIMailItemCell mail || _cells.Contains(mail)) return;
                _cells.Add(mail);
                mail.Initialize(this, _defaultCellSacle, _receivedCellSacle);
            };
        }
    }

    public override void Enter(object?[]? parameters)
    {
        base.Enter(parameters);
        if (SceneObject.GetComponent<CanvasGroup>() is { } group) group.Alpha = 1f;
        if (_scroller is not null && !_subscribed)
        {
            _onCellVisible ??= OnCellVisibilityChanged;
            _scroller.CellViewVisibilityChanged += _onCellVisible;
            _subscribed = true;
        }
        _untilUpdateMailList = false;
        _receiveOut = false;
        _lastRequestPage = 0;
        _lastReceivedPage = 0;
        _mailDataList.Clear();
        _mailDataDictionary.Clear();
        // The rows of the last visit go with their mails: the list must not ask for rows the emptied list lacks.
        _scroller?.ReloadData();
        RequestMailList(0, -1);
        _updateRemainTime?.SceneObject.SetActive(false);
    }

    public override void Exit()
    {
        base.Exit();
        if (_scroller is not null && _subscribed && _onCellVisible is not null) _scroller.CellViewVisibilityChanged -= _onCellVisible;
        _subscribed = false;
    }

    public override void OnFrame()
    {
        if (!IsEnter || _scroller is null) return;
        KeepFocusedRowInView();
    }

    /// <summary>
    /// Tab through the rows: the row holding the keyboard focus is scrolled fully into the list's view with half a row
    /// beyond it, so the keys reach the rows below (and the next page) as the mouse wheel does.
    /// </summary>
    private void KeepFocusedRowInView()
    {
        var navigator = UiSystem.Current?.Events.Navigator;
        if (navigator is null || !navigator.ShowsFocus || navigator.Focused is not { } focused) return;
        var cell = focused.GetComponentInParent<UIMailItemCell>();
        if (cell is null || !cell.Active || cell.DataIndex < 0 || !ReferenceEquals(cell.Transform.Parent, _scroller!.ScrollRect?.Content?.Transform)) return;
        float top = _scroller.GetCellOffset(cell.DataIndex);
        float bottom = top + _scroller.GetLaidOutCellSize(cell.DataIndex);
        // Half a row of the neighbours shows too, so the next Tab finds the row beyond.
        float margin = CellHeight * 0.5f;
        float view = _scroller.ViewportSize;
        if (top - margin < _scroller.ScrollPosition) _scroller.ScrollPosition = top - margin;
        else if (bottom + margin > _scroller.ScrollPosition + view) _scroller.ScrollPosition = bottom + margin - view;
    }

    private static void OnCellVisibilityChanged(RecyclingCellView view)
    {
        if (view.Active) view.RefreshCellView();
    }

    // ---- the list --------------------------------------------------------------------------------------------

    public int GetNumberOfCells(RecyclingScrollList list) => _mailDataList.Count;

    public float GetCellViewSize(RecyclingScrollList list, int dataIndex)
    {
        if (dataIndex < 0 || dataIndex >= _mailDataList.Count) return 0f;
        return CellHeight * (_mailDataList[dataIndex].Received ? _receivedCellSacle : _defaultCellSacle);
    }

    public RecyclingCellView GetCellView(RecyclingScrollList list, int dataIndex, int cellIndex)
    {
        var cell = (UIMailItemCell)list.GetCellView(_cellTemplate!);
        cell.UpdateData(_mailDataList[dataIndex]);
        if (dataIndex == _mailDataList.Count - 1 && !_untilUpdateMailList && _mailDataList.Count < _totalMailCount)
            RequestMailList(_lastReceivedPage + 1, dataIndex);
        return cell;
    }

    /// <summary>Asks for one page of the mailbox; a page other than 0 at most once per entry. <paramref name="focusIndex"/> -1: no focus.</summary>
    public void RequestMailList(int page, int focusIndex)
    {
        if (page != 0)
        {
            if (_lastRequestPage >= page) return;
            _lastRequestPage = page;
        }
        var wrapper = ClientRequest.Wrapper;
        wrapper?.RegisterResponseCallBack(LobbyS2C.ProtocolCode.RESPONSE_MAILS, param =>
        {
            if (param is ResponseMails answer && EngineObject.Exists(this)) OnMailList(answer, focusIndex);
            else _untilUpdateMailList = false;
        }, _ => _untilUpdateMailList = false);
        _untilUpdateMailList = true;
        ClientRequest.Send(new RequestMails { Page = (ushort)Math.Clamp(page, 0, ushort.MaxValue) }, false);
    }

    private void OnMailList(ResponseMails answer, int focusIndex)
    {
        _totalMailCount = answer.TotalCount;
        _totalUnrecvMailCount = answer.UnreceiveMailCount;
        _lastReceivedPage = Math.Max(_lastReceivedPage, answer.NowPage);
        var addType = answer.NowPage != 0 ? MailAddType.PushBack : _lastReceivedPage == 0 ? MailAddType.Reset : MailAddType.PushFront;
        if (!AddRangeMailData(answer.Mails, addType))
        {
            _scroller?.RefreshActiveCellViews();
            _untilUpdateMailList = false;
        }
        else if (focusIndex < 0) ReloadList();
        else if (_scroller is { } scroller)
        {
            float at = scroller.ScrollPosition;
            scroller.ReloadDataCentered(focusIndex, () =>
            {
                scroller.ScrollPosition = at;
                _untilUpdateMailList = false;
            });
        }
        else _untilUpdateMailList = false;
        _clearMailBtnActivation?.OnEnabledObject(_totalMailCount != _totalUnrecvMailCount);
        _receiveAllBtnActivation?.OnEnabledObject(_totalUnrecvMailCount > 0);
        _noMailTextRoot?.SetActive(_totalMailCount == 0);
    }

    private void ReloadList()
    {
        if (_scroller is null)
        {
            _untilUpdateMailList = false;
            return;
        }
        _scroller.ScrollEnabled = false;
        _scroller.ReloadData();
        _scroller.ScrollEnabled = true;
        _untilUpdateMailList = false;
    }

    /// <summary>Adds a batch of mails: a known id is updated in place, a new one goes where <paramref name="addType"/> says. True when new mails were added.</summary>
    public bool AddRangeMailData(IReadOnlyList<Mail>? mails, MailAddType addType)
    {
        if (addType == MailAddType.Reset)
        {
            _mailDataList.Clear();
            _mailDataDictionary.Clear();
        }
        int before = _mailDataDictionary.Count;
        int insertAt = 0;
        if (mails is null) return false;
        foreach (var mail in mails)
        {
            if (mail is null) continue;
            if (_mailDataDictionary.TryGetValue(mail.MailID, out var known))
            {
                if (!ReferenceEquals(known, mail)) CopyInto(known, mail);
                if (addType == MailAddType.PushFront) insertAt++;
                continue;
            }
            _mailDataDictionary.Add(mail.MailID, mail);
            if (addType == MailAddType.PushFront) _mailDataList.Insert(Math.Min(insertAt++, _mailDataList.Count), mail);
            else _mailDataList.Add(mail);
        }
        return _mailDataDictionary.Count != before;
    }

    private static void CopyInto(Mail known, Mail reply)
    {
        known.MailID = reply.MailID;
        known.MailSN = reply.MailSN;
        known.SendDate = reply.SendDate;
        known.ExpireDate = reply.ExpireDate;
        known.Read = reply.Read;
        known.Received = reply.Received;
        known.Items = reply.Items;
    }

    // ---- reading and receiving -------------------------------------------------------------------------------

    /// <summary>A row's body tap: marks an unread mail read (its row redraws on the answer) and opens the attachment popup at once.</summary>
    public void OnReadMailItem(Mail? mail)
    {
        if (mail is null) return;
        if (!mail.Read)
        {
            ClientRequest.Wrapper?.RegisterResponseCallBack(LobbyS2C.ProtocolCode.RESPONSE_MAIL_READ, param =>
            {
                if (param is not ResponseMailRead answer || !_mailDataDictionary.TryGetValue(answer.MailID, out var read)) return;
                read.Read = true;
                if (EngineObject.Exists(this)) _scroller?.RefreshActiveCellViews();
            }, null);
            ClientRequest.Send(new RequestMailRead { MailID = mail.MailID }, false);
        }
        new UIPopupMailAttach.UIPopupMailAttachParam { MailData = mail, ActionReceiveItem = OnReceivedMailItem }.Show<UIPopupMailAttach>();
    }

    /// <summary>Receives one mail's attachments; on the answer the mail is read and received, the totals and buttons follow and <paramref name="callback"/> runs.</summary>
    public void OnReceivedMailItem(Mail? mail, Action? callback)
    {
        if (mail is null || mail.Received) return;
        // One receive at a time: the answer's handler is one per code, so a second tap before the answer would take
        // the first's place and leave its mail drawn unreceived.
        if (_receiveOut) return;
        _receiveOut = true;
        ClientRequest.Wrapper?.RegisterResponseCallBack(LobbyS2C.ProtocolCode.RESPONSE_MAIL_RECV, param =>
        {
            _receiveOut = false;
            if (param is not ResponseMailRecv answer) return;
            if (_mailDataDictionary.TryGetValue(answer.MailID, out var received))
            {
                received.Read = true;
                received.Received = true;
            }
            _totalMailCount = answer.TotalCount;
            _totalUnrecvMailCount = answer.UnreceiveMailCount;
            if (!EngineObject.Exists(this)) return;
            _receiveAllBtnActivation?.OnEnabledObject(_totalUnrecvMailCount > 0);
            _clearMailBtnActivation?.OnEnabledObject(_totalMailCount != _totalUnrecvMailCount);
            _scroller?.RefreshActiveCellViews();
            callback?.Invoke();
        }, _ => _receiveOut = false);
        ClientRequest.Send(new RequestMailRecv { MailID = mail.MailID }, false);
    }

    /// <summary>The receive-all button (nothing while it is disabled).</summary>
    public void OnReceivedAllItem()
    {
        if (_receiveAllBtnActivation is { IsEnabled: false }) return;
        ClientRequest.Wrapper?.RegisterResponseCallBack(LobbyS2C.ProtocolCode.RESPONSE_MAIL_RECV_ALL, param =>
        {
            if (param is not ResponseMailRecvAll answer || !EngineObject.Exists(this)) return;
            AddRangeMailData(answer.Mails, MailAddType.Reset);
            _totalMailCount = answer.TotalCount;
            _totalUnrecvMailCount = 0;
            _receiveAllBtnActivation?.OnEnabledObject(false);
            _clearMailBtnActivation?.OnEnabledObject(_totalMailCount != 0);
            ReloadList();
        }, null);
        ClientRequest.Send(new RequestMailRecvAll(), false);
    }

    /// <summary>The remove-all button (nothing while it is disabled): removes every read and received mail.</summary>
    public void OnDeleteAllReadAndReceivedMail()
    {
        if (_clearMailBtnActivation is { IsEnabled: false }) return;
        ClientRequest.Wrapper?.RegisterResponseCallBack(LobbyS2C.ProtocolCode.RESPONSE_MAIL_REMOVE_ALL, param =>
        {
            if (param is not ResponseMailRemoveAll answer || !EngineObject.Exists(this)) return;
            AddRangeMailData(answer.Mails, MailAddType.Reset);
            _totalMailCount = answer.TotalCount;
            _clearMailBtnActivation?.OnEnabledObject(_totalMailCount != _totalUnrecvMailCount);
            ReloadList();
            _noMailTextRoot?.SetActive(_totalMailCount == 0);
        }, null);
        ClientRequest.Send(new RequestMailRemoveAll(), false);
    }

    /// <summary>
    /// The pull-down refresh test: true (and the wait of <see cref="MailUpdateWaitSeconds"/> starts) when no list
    /// request is out and the list is pulled past its start; while the wait runs the time left shows and it is false.
    /// </summary>
    public bool ChgeckReflashMailList()
    {
        if (_mailDataList.Count == 0) return false;
        var now = DateTime.UtcNow;
        if (_updateLastTime != default)
        {
            var remaining = _updateLastTime.AddSeconds(MailUpdateWaitSeconds) - now;
            if (remaining <= TimeSpan.Zero) _updateLastTime = default;
            if (_updateRemainTime is not null) _updateRemainTime.Text = UIUtility.ToStringLeftTimePair(remaining, 2);
            if (remaining > TimeSpan.Zero)
            {
                _updateRemainTime?.SceneObject.SetActive(true);
                return false;
            }
        }
        // A pull past the start reads as a negative position (where the scroll view lets the content pass its ends).
        if (!_untilUpdateMailList && _scroller is not null && _scroller.ScrollPosition < REFLASH_MAIL_ACTION_CONDITION_VALUE)
        {
            _updateLastTime = now;
            return true;
        }
        _updateRemainTime?.SceneObject.SetActive(false);
        return false;
    }
}
