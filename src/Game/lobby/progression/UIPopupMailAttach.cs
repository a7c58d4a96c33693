using System.Numerics;
using Engine;
using Game.App;
using Game.ClientState;
using Game.DataTables;
using Game.Protocol.Data;
using Game.UI;

namespace Game.Lobby.Progression;

/// <summary>
/// A whole mail: its title, text, send date, time left and every attached item, with a receive button while
/// something is left to receive and an OK button otherwise (exactly one of the two shows). The receive button asks
/// the mail page to receive the mail and redraws the popup when the answer came, so the OK button and the received
/// marks follow. Shown without its parameter it closes itself. Main thread only.
/// </summary>
public sealed class UIPopupMailAttach : UIPopupBase
{
    /// <summary>The mail shown and how to receive it.</summary>
    public sealed class UIPopupMailAttachParam : UIPopupParameterBase
    {
        /// <summary>Asks the page to receive the mail's attachment and to run the action afterwards.</summary>
        public Action<Mail, Action>? ActionReceiveItem { get; set; }

        public Mail? MailData { get; set; }
    }

    /// <summary>The same groups as a mail row's.</summary>
    public enum MailCellGroupKey { AOOMailBody = 0, MailBodyBtn = 1, MailTitleText = 2, MailLimitTimeText = 3 }

    private sealed class State
    {
        public UIPopupMailAttachParam? Param;
    }

    // One parameter for every instance: the mail shown last.
    private static UIPopupMailAttachParam? ShownParam
    {
        get => RuntimeServices.Of<State>().Param;
        set => RuntimeServices.Of<State>().Param = value;
    }

    // Set up with the view.
    public Label? _titleText;
    public Label? _contentsText;
    public Label? _sendTimeText;
    public Label? _expireTimeText;
    public ScrollRect? _scrollRect;
    public List<RewardItemIconBasic> _items = [];
    public Button? _receiveBtn;
    public Button? _okBtn;
    public SceneObject? _noItemText;

    /// <summary>Makes one more attachment icon under the list's content (the popup holds as many icons as a mail carries).</summary>
    public Func<Transform, RewardItemIconBasic>? ItemFactory { get; set; }

    private UIObjectActivation? _receiveBtnActivation;
    private Action? _updateView;
    private bool _bound;

    public static UIPopupMailAttachParam? Param => ShownParam;
    public Mail? MailData => ShownParam?.MailData;
    public UIObjectActivation? ReceiveBtnActivation => _receiveBtnActivation ??= _receiveBtn?.GetComponent<UIObjectActivation>();
    public bool IsReceiveShown => _receiveBtn?.SceneObject.ActiveSelf ?? false;
    public bool IsOkShown => _okBtn?.SceneObject.ActiveSelf ?? false;
    public int ShownItemCount => _items.Count(i => i.SceneObject.ActiveSelf);

    public override void OnCreate()
    {
        base.OnCreate();
        Bind();
    }

    private void Bind()
    {
        if (_bound) return;
        _bound = true;
        _receiveBtn?.OnClick.AddListener(OnClickReceiveBtn);
        _okBtn?.OnClick.AddListener(() => EscapeClose());
    }

    public override void Show(UIPopupParameterBase? parameter)
    {
        base.Show(parameter);
        Bind();
        ShownParam = ParamAs<UIPopupMailAttachParam>(parameter);
        if (ShownParam?.MailData is null)
        {
            ShownParam = null;
            EscapeClose();
            return;
        }
        if (_scrollRect?.Content is { } content) content.AnchoredPosition = Vector2.Zero;
        UpdateMailContents();
        UpdateItems();
    }

    public void UpdateVuew()
    {
        if (!EngineObject.Exists(this)) return;
        UpdateMailContents();
        UpdateItems();
    }

    public void OnClickReceiveBtn()
    {
        if (ShownParam is not { ActionReceiveItem: { } receive, MailData: { } mail }) return;
        receive(mail, _updateView ??= UpdateVuew);
    }

    private void UpdateMailContents()
    {
        var mail = ShownParam?.MailData;
        if (mail is null) return;
        var row = ClientTables.Row<MailDataTable>(mail.MailSN);
        if (row is null) Log.Error($"Mail {mail.MailID} names mail row {mail.MailSN}, which the mail table does not hold; its texts are left empty.");
        if (_titleText is not null) _titleText.Text = row is null ? string.Empty : Localization.Text(row.TitleKey);
        if (_contentsText is not null) _contentsText.Text = row is null ? string.Empty : Localization.Text(row.MessageKey);
        if (_sendTimeText is not null) _sendTimeText.Text = UIUtility.ToStringDotSplitTime(mail.SendDate);
        if (_expireTimeText is not null) _expireTimeText.Text = MailLeftTime.Format(mail.ExpireDate - ClientClock.ServerUtcNow);
        bool receivable = !mail.Received && mail.Items.Count > 0;
        _receiveBtn?.SceneObject.SetActive(receivable);
        ReceiveBtnActivation?.OnEnabledObject(receivable);
        _okBtn?.SceneObject.SetActive(!receivable);
    }

    private void UpdateItems()
    {
        var mail = ShownParam?.MailData;
        foreach (var icon in _items) icon.SceneObject.SetActive(false);
        if (mail is null)
        {
            _noItemText?.SetActive(true);
            return;
        }
        var parent = _scrollRect?.Content?.Transform;
        int i = 0;
        foreach (var (serial, count) in mail.Items)
        {
            if (i >= _items.Count)
            {
                if (ItemFactory is null || parent is null) break;
                _items.Add(ItemFactory(parent));
            }
            var icon = _items[i++];
            bool shown = icon.SetItem(serial, count);
            icon.SetNewItem(false);
            icon.SetReceivedItem(mail.Received);
            icon.SceneObject.SetActive(shown);
        }
        MailTemplates.LayOutAttachments(_scrollRect, _items);
        _noItemText?.SetActive(ShownItemCount == 0);
    }
}
