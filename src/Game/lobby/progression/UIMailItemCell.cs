using System.Numerics;
using Engine;
using Game.App;
using Game.ClientState;
using Game.DataTables;
using Game.Protocol.Data;
using Game.UI;

namespace Game.Lobby.Progression;

/// <summary>
/// One row of the mailbox: the mail's title, the time left before it expires, its first attached item, the read or
/// unread body (with the new mark) and the receive button. A received mail's row is drawn at the received scale with
/// its receive button disabled and the item's received mark. A body tap asks the page to open the mail, a receive
/// tap to receive it. A redraw writes only what changed (the time left is formatted again only when its two shown
/// units change), so redrawing an unchanged row allocates nothing. Main thread only.
/// </summary>
public sealed class UIMailItemCell : RecyclingCellView
{
    /// <summary>The row's cached view groups.</summary>
    public enum MailCellGroupKey { AOOMailBody = 0, MailBodyBtn = 1, MailTitleText = 2, MailLimitTimeText = 3 }

    // Set up with the view.
    public UICachedObject? _cachedObjectCell;
    public RewardItemIconBasic? _cachedObjectItem;
    public Button? _receiveBtn;
    public SceneObject? _newIcon;

    private UIObjectActivation? _receiveBtnActivation;
    private UIMailPageView? _parent;
    private Mail? _mailData;
    private MailDataTable? _mailDataTable;
    private float _defaultCellSacle = 1f;
    private float _receivedCellSacle = 0.9f;
    private bool _bound;
    private Action? _refresh;
    private readonly MailLeftTime _limitTime = new();
    private int _shownItemSerial = int.MinValue;
    private int _shownItemCount;
    private long _loggedMissingRowOf = long.MinValue;

    public Mail? MailData => _mailData;
    public MailDataTable? MailDataTable => _mailDataTable;
    public UIObjectActivation? ReceiveBtnActivation => _receiveBtnActivation ??= _receiveBtn?.GetComponent<UIObjectActivation>();
    public bool IsReceiveEnabled => ReceiveBtnActivation?.IsEnabled ?? false;
    public bool IsNewIconShown => _newIcon?.ActiveSelf ?? false;
    public bool IsItemShown => _cachedObjectItem?.SceneObject.ActiveSelf ?? false;
    public string TitleText => Text(MailCellGroupKey.MailTitleText);
    public string LimitTimeText => Text(MailCellGroupKey.MailLimitTimeText);
    public float Scale => Transform.LocalScale.X;

    /// <summary>Which body shows: 1 for an unread mail, 0 for a read one (-1 before the first fill).</summary>
    public int ShownBody { get; private set; } = -1;

    public override void OnCreate() => Bind();

    private void Bind()
    {
        if (_bound || _cachedObjectCell is null) return;
        _bound = true;
        _cachedObjectCell.AddOnClickListener(MailCellGroupKey.MailBodyBtn, OnClickMailBody);
        _receiveBtn?.OnClick.AddListener(OnClickRecvMail);
        if (_cachedObjectItem is not null)
        {
            _cachedObjectItem.SetNewItem(false);
            _cachedObjectItem.ItemIconCachedObject?.SetActive(RewardItemIconBasic.BasicItemIconGroupKey.ItemName, false);
        }
    }

    /// <summary>Called by the page once for each new row object.</summary>
    public void Initialize(UIMailPageView parent, float defaultCellSacle, float receivedCellSacle)
    {
        Bind();
        _parent = parent;
        _defaultCellSacle = defaultCellSacle;
        _receivedCellSacle = receivedCellSacle;
    }

    /// <summary>Fills the row from <paramref name="mail"/> (a mail without its table row shows empty texts, with a log).</summary>
    public void UpdateData(Mail? mail)
    {
        Bind();
        if (!ReferenceEquals(_mailData, mail)) _limitTime.Reset();
        _mailData = mail;
        if (mail is null) return;
        _mailDataTable = ClientTables.Row<MailDataTable>(mail.MailSN);
        if (_mailDataTable is null && _loggedMissingRowOf != mail.MailID)
        {
            _loggedMissingRowOf = mail.MailID;
            Log.Error($"Mail {mail.MailID} names mail row {mail.MailSN}, which the mail table does not hold; its texts are left empty.");
        }
        SetText(MailCellGroupKey.MailTitleText, _mailDataTable is null ? string.Empty : Localization.Text(_mailDataTable.TitleKey));
        if (_limitTime.Update(mail.ExpireDate - ClientClock.ServerUtcNow)) SetText(MailCellGroupKey.MailLimitTimeText, _limitTime.Text);
        UpdateItem(mail);

        int body = mail.Read ? 0 : 1;
        if (ShownBody != body)
        {
            ShownBody = body;
            _cachedObjectCell?.ActivateOnlyOne(MailCellGroupKey.AOOMailBody, body);
        }
        if (_newIcon is not null && _newIcon.ActiveSelf == mail.Read) _newIcon.SetActive(!mail.Read);

        _cachedObjectItem?.SetReceivedItem(mail.Received);
        if (ReceiveBtnActivation is { } activation && activation.IsEnabled == mail.Received) activation.OnEnabledObject(!mail.Received);
        float scale = mail.Received ? _receivedCellSacle : _defaultCellSacle;
        if (Transform.LocalScale.X != scale) Transform.LocalScale = new Vector3(scale, scale, scale);
    }

    private void UpdateItem(Mail mail)
    {
        if (_cachedObjectItem is null) return;
        int serial = int.MinValue, count = 0;
        foreach (var (itemSN, itemCount) in mail.Items)
        {
            serial = itemSN;
            count = itemCount;
            break;
        }
        if (serial == int.MinValue)
        {
            if (_cachedObjectItem.SceneObject.ActiveSelf) _cachedObjectItem.SceneObject.SetActive(false);
            _shownItemSerial = int.MinValue;
            return;
        }
        if (serial == _shownItemSerial && count == _shownItemCount) return;
        _shownItemSerial = serial;
        _shownItemCount = count;
        bool shown = _cachedObjectItem.SetItem(serial, count);
        if (shown)
        {
            _cachedObjectItem.ItemIconCachedObject?.SetActive(RewardItemIconBasic.BasicItemIconGroupKey.ItemName, false);
            _cachedObjectItem.SetEnableButton(false);
        }
        _cachedObjectItem.SceneObject.SetActive(shown);
    }

    /// <summary>The list's redraw: the row's mail again.</summary>
    public override void RefreshCellView()
    {
        base.RefreshCellView();
        UpdateData(_mailData);
    }

    public void OnClickMailBody() => _parent?.OnReadMailItem(_mailData);

    public void OnClickRecvMail() => _parent?.OnReceivedMailItem(_mailData, _refresh ??= RefreshCellView);

    private void SetText(MailCellGroupKey key, string text)
    {
        if (_cachedObjectCell is not null && _cachedObjectCell.TryGetObject(key, 0, out var component) && component is Label label) label.Text = text;
    }

    private string Text(MailCellGroupKey key) =>
        _cachedObjectCell is not null && _cachedObjectCell.TryGetObject(key, 0, out var component) && component is Label label ? label.Text : string.Empty;
}
