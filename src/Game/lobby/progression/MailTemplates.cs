/*
 * Builds the mailbox's scene objects in code and stores their parts in the fields of the view,
 * cell and popup components, which get no other wiring here. RegisterTemplates files two builders
 * under asset addresses; the asset system calls them when an object is needed, so registration has
 * to come before the first request. BuildPage uses Row both for the list's cells and for one
 * hidden template row, so a change to Row reaches both. The popup's icons are created unplaced,
 * and LayOutAttachments gives them their positions once it is known which of them are active. No
 * state is kept here beyond constants and fixed colours.
 */
using System.Globalization;
using System.Numerics;
using Engine;
using Game.App;
using Game.Lobby.Shell;
using Game.UI;
using static Game.Lobby.Social.SocialTemplates;
using Key = Game.Lobby.Progression.UIMailItemCell.MailCellGroupKey;

namespace Game.Lobby.Progression;

/// <summary>
/// The mailbox's assets built by code: the mail page panel (the mail list, receive-all and remove-all, the mailbox
/// count and the empty-mailbox text), the mail row (read and unread bodies, the first item, the new mark, the receive
/// button with its received face) and the attachment popup ("UI_Popup/UIPopupMailAttach"). Main thread.
/// </summary>
public static class MailTemplates
{
    /// <summary>
    /// The sizes depend on each other: the list is 40 narrower than the panel, 1200 − 40 = 1160,
    /// which leaves 20 spare beside a 1140 row. Check that margin when changing either width.
    /// </summary>
    public static readonly Vector2 PanelSize = new(1200f, 576f);
    public const float RowWidth = 1140f;
    public const float RowHeight = 112f;
    public const float AttachmentIconSize = 104f;
    public const float AttachmentGap = 18f;

    /// <summary>
    /// Localization keys, not shown text. The builders look the captions up once while building, so
    /// an object already built keeps the words it got then.
    /// </summary>
    public const string TitleKey = "Mail_Page_Title";
    public const string ReceiveKey = "Mail_Receive";
    public const string ReceivedKey = "Mail_Received";
    public const string ReceiveAllKey = "Mail_ReceiveAll";
    public const string RemoveAllKey = "Mail_RemoveAll";
    public const string EmptyKey = "Mail_Empty";
    public const string NewKey = "Mail_New";
    public const string SentKey = "Mail_Sent";
    public const string AttachmentsKey = "Mail_Attachments";
    public const string NoAttachmentKey = "Mail_NoAttachment";
    public const string OkKey = "Common_OK";

    public static readonly Color UnreadColor = new(0.2f, 0.26f, 0.38f, 1f);
    public static readonly Color ReadColor = new(0.13f, 0.15f, 0.2f, 1f);
    public static readonly Color ReceiveColor = new(0.22f, 0.5f, 0.3f, 1f);

    /// <summary>Registers the page panel and the attachment popup not yet registered.</summary>
    public static void RegisterTemplates()
    {
        // The address is composed from BasePage's own group and name format, so it follows any
        // change to them. The HasTemplate checks below make repeated calls harmless and leave a
        // template registered earlier in place.
        var address = BasePage.PAGE_VIEW_GROUP + "/" + string.Format(CultureInfo.InvariantCulture, BasePage.PAGE_VIEW_NAME_FORMAT, Game.ClientState.LobbyPageType.Mail);
        if (!Assets.HasTemplate(address)) Assets.RegisterTemplate(address, BuildPage);
        if (!Assets.HasTemplate(UIPopupTemplates.Folder + nameof(UIPopupMailAttach)))
            Assets.RegisterTemplate(UIPopupTemplates.Folder + nameof(UIPopupMailAttach), BuildAttachPopup);
    }

    /// <summary>
    /// Builds one page and returns its root with the view's fields filled. Creation order matters
    /// for overlapping siblings, since later ones draw on top.
    /// </summary>
    public static SceneObject BuildPage()
    {
        var rect = UiFactory.CreateRect("MailPageView", null, new Vector2(1280f, 720f));
        var view = rect.SceneObject.AddComponent<UIMailPageView>();
        view.EnableDeviceEscape = true;
        AppearClips(rect.SceneObject, "Mail");
        view._backBtn = TopBar(rect.Transform, TitleKey);

        var (all, allActivation) = ActionButton("ReceiveAllButton", rect.Transform, Localization.Text(ReceiveAllKey), new Vector2(220f, 52f), Vector2.Zero, ReceiveColor);
        // Replaces the zero position given at creation with an anchor and pivot at the page's top
        // right corner, so the offset counts from there. The second button sits at −264: 24 margin
        // + 220 width + 20 gap.
        Set(all.RectTransform, Vector2.One, new Vector2(-24f, -12f), new Vector2(220f, 52f), Vector2.One);
        view._receiveAllBtn = all;
        view._receiveAllBtnActivation = allActivation;
        var (clear, clearActivation) = ActionButton("RemoveAllButton", rect.Transform, Localization.Text(RemoveAllKey), new Vector2(220f, 52f), Vector2.Zero, DangerColor);
        Set(clear.RectTransform, Vector2.One, new Vector2(-264f, -12f), new Vector2(220f, 52f), Vector2.One);
        view._clearMailBtn = clear;
        view._clearMailBtnActivation = clearActivation;

        view._updateRemainTime = Text("UpdateRemainTime", rect.Transform, string.Empty, 20f, new Vector2(300f, 32f), Vector2.Zero, TextAnchor.MiddleRight);
        // The pivot is on the right edge, so the right-aligned text ends 64 from the page's right
        // side whatever its length.
        Set(view._updateRemainTime.RectTransform, Vector2.One, new Vector2(-64f, -100f), new Vector2(300f, 32f), new Vector2(1f, 0.5f));
        view._updateRemainTime.Color = SubtleText;
        // Starts hidden and empty; the page view has to fill and show it.
        view._updateRemainTime.SceneObject.SetActive(false);

        var area = UiFactory.CreateImage("Panel", rect.Transform, PanelColor, PanelSize);
        // Anchored to the bottom centre, 20 up. On a 720 high page the panel's top is at 20 + 576
        // = 596, which leaves 124 above it for the top bar and the buttons.
        Set(area.RectTransform, new Vector2(0.5f, 0f), new Vector2(0f, 20f), PanelSize, new Vector2(0.5f, 0f));
        var list = UIListTemplates.CreateList("MailList", area.Transform, new Vector2(PanelSize.X - 40f, PanelSize.Y - 24f));
        list.Spacing = 8f;
        list.Padding = 8f;
        // The factory ignores its first argument because all mail rows share one layout; the list
        // passes the parent to build under.
        list.CellFactory = (_, parent) => Row(parent);
        view._scroller = list;
        var empty = Text("NoMail", area.Transform, Localization.Text(EmptyKey), 28f, new Vector2(700f, 50f), Vector2.Zero, TextAnchor.MiddleCenter);
        empty.Color = SubtleText;
        empty.SceneObject.SetActive(false);
        view._noMailTextRoot = empty.SceneObject;

        // The holder is inactive, so the template row under it is never drawn although its own
        // active flag stays on.
        var holder = UiFactory.CreateRect("RowTemplate", rect.Transform);
        holder.SceneObject.SetActive(false);
        view._cellTemplate = Row(holder.Transform);
        return rect.SceneObject;
    }

    /// <summary>
    /// One mail row: a face of the row's full size anchored at its top (the row's scale shrinks it in place) holding the
    /// two bodies, the body button, the first item, the title, the time left, the new mark and the receive button.
    /// </summary>
    public static UIMailItemCell Row(Transform parent)
    {
        var row = UiFactory.CreateRect("MailRow", parent, new Vector2(RowWidth, RowHeight));
        var cached = row.SceneObject.AddComponent<UICachedObject>();
        var cell = row.SceneObject.AddComponent<UIMailItemCell>();
        // All rows carry the same identifier, matching the single kind of cell that the list's
        // factory makes.
        cell.CellIdentifier = "MailRow";
        cell._cachedObjectCell = cached;
        var face = UiFactory.CreateRect("Face", row.Transform, new Vector2(RowWidth, RowHeight));
        face.Set(new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), Vector2.Zero, new Vector2(RowWidth, RowHeight));
        var t = face.Transform;
        // Children are placed from the row's centre, so the edges are at −570 and 570. An item
        // centred at left + 70, for example, sits at x = −500.
        float left = -RowWidth * 0.5f, right = RowWidth * 0.5f;

        // Both bodies stretch over the whole face with no size of their own, so they follow it.
        // They take no raycasts, which leaves taps to the body button.
        var read = UiFactory.CreateImage("ReadBody", t, ReadColor);
        read.RectTransform.Set(Vector2.Zero, Vector2.One, new Vector2(0.5f), Vector2.Zero, Vector2.Zero);
        read.RaycastTarget = false;
        var unread = UiFactory.CreateImage("UnreadBody", t, UnreadColor);
        unread.RectTransform.Set(Vector2.Zero, Vector2.One, new Vector2(0.5f), Vector2.Zero, Vector2.Zero);
        unread.RaycastTarget = false;
        var stripe = UiFactory.CreateImage("Stripe", unread.Transform, GoldColor, new Vector2(8f, RowHeight), new Vector2(left + 4f, 0f));
        stripe.RaycastTarget = false;
        // The order in the group is read first, unread second; code that picks a body by index
        // depends on it.
        cached.AddGroup(nameof(Key.AOOMailBody), read, unread);

        // Fully transparent, it only catches taps. It is created before the receive button, so
        // that button lies above it and gets the taps in its own area.
        var body = UiFactory.CreateButton("BodyButton", t, string.Empty, new Vector2(RowWidth, RowHeight), new Color(1f, 1f, 1f, 0f));
        cached.AddGroup(nameof(Key.MailBodyBtn), body);

        var icon = UIItemIconTemplates.CreateRewardItemIcon("FirstItem", t, 84f, description: false);
        icon.GetComponent<RectTransform>()!.AnchoredPosition = new Vector2(left + 70f, 0f);
        cell._cachedObjectItem = icon;

        // The texts are 640 wide and centred at −120, so they run from −440 to 200, between the
        // icon's right edge at −458 and the receive button's left edge at 350.
        var title = Text("Title", t, string.Empty, 26f, new Vector2(640f, 36f), new Vector2(left + 450f, 18f));
        cached.AddGroup(nameof(Key.MailTitleText), title);
        var limit = Text("LimitTime", t, string.Empty, 20f, new Vector2(640f, 30f), new Vector2(left + 450f, -22f));
        limit.Color = GoldColor;
        cached.AddGroup(nameof(Key.MailLimitTimeText), limit);

        var mark = UiFactory.CreateImage("NewMark", t, MarkColor, new Vector2(64f, 26f), new Vector2(left + 48f, 38f));
        mark.RaycastTarget = false;
        Text("Text", mark.Transform, Localization.Text(NewKey), 16f, new Vector2(60f, 24f), Vector2.Zero, TextAnchor.MiddleCenter);
        cell._newIcon = mark.SceneObject;

        // Built without a caption because each face gets its own below; switching the activation
        // then swaps colour and words together.
        var (receive, activation) = ActionButton("ReceiveButton", t, string.Empty, new Vector2(200f, 64f), new Vector2(right - 120f, 0f), ReceiveColor);
        if (activation.DefaultObject is { } normal)
            Text("Receive", normal.Transform, Localization.Text(ReceiveKey), 22f, new Vector2(190f, 40f), Vector2.Zero, TextAnchor.MiddleCenter);
        if (activation.DisabledObject is { } off)
        {
            if (off.GetComponent<Image>() is { } grey) grey.Color = new Color(0.2f, 0.22f, 0.27f, 1f);
            Text("Received", off.Transform, Localization.Text(ReceivedKey), 22f, new Vector2(190f, 40f), Vector2.Zero, TextAnchor.MiddleCenter).Color = SubtleText;
        }
        cell._receiveBtn = receive;
        return cell;
    }

    // ---- the attachment popup ------------------------------------------------------------------------------------

    private static SceneObject BuildAttachPopup()
    {
        var popup = UIPopupTemplates.Root<UIPopupMailAttach>(out var root, UIPopupBase.EPopupFlag.EnableDeviceEscape);
        var size = new Vector2(780f, 580f);
        var body = UIPopupTemplates.Body(root.Transform, size, UIPopupTemplates.BodyColor).Transform;
        // Half the height, 290. Vertical positions below are written as a distance down from this
        // top edge, and −top + 46 is 46 above the bottom.
        float top = size.Y * 0.5f;
        popup._titleText = Text("Title", body, string.Empty, 30f, new Vector2(640f, 42f), new Vector2(0f, top - 40f), TextAnchor.MiddleCenter);
        var sent = Text("SentCaption", body, Localization.Text(SentKey), 18f, new Vector2(120f, 28f), new Vector2(-size.X * 0.5f + 100f, top - 84f), TextAnchor.MiddleLeft);
        sent.Color = SubtleText;
        popup._sendTimeText = Text("SendTime", body, string.Empty, 18f, new Vector2(200f, 28f), new Vector2(-size.X * 0.5f + 250f, top - 84f), TextAnchor.MiddleLeft);
        popup._expireTimeText = Text("ExpireTime", body, string.Empty, 18f, new Vector2(320f, 28f), new Vector2(size.X * 0.5f - 200f, top - 84f), TextAnchor.MiddleRight);
        popup._expireTimeText.Color = GoldColor;
        var textBox = UiFactory.CreateImage("TextBox", body, new Color(0.09f, 0.11f, 0.16f, 1f), new Vector2(size.X - 60f, 170f), new Vector2(0f, top - 200f));
        textBox.RaycastTarget = false;
        popup._contentsText = Text("Contents", textBox.Transform, string.Empty, 22f, new Vector2(size.X - 90f, 150f), Vector2.Zero, TextAnchor.UpperLeft);
        var caption = Text("AttachmentsCaption", body, Localization.Text(AttachmentsKey), 18f, new Vector2(300f, 28f), new Vector2(-size.X * 0.5f + 180f, top - 306f), TextAnchor.MiddleLeft);
        caption.Color = SubtleText;

        var scroll = UIListTemplates.CreateMaskedScrollView("Attachments", body, new Vector2(size.X - 60f, 150f));
        scroll.RectTransform.AnchoredPosition = new Vector2(0f, top - 400f);
        scroll.Horizontal = true;
        scroll.Vertical = false;
        popup._scrollRect = scroll;
        // The index is the item count at the moment of the call, so names go on from the five
        // icons built below (Attachment5 next) as long as the caller adds each new icon to the
        // list.
        popup.ItemFactory = parent => AttachmentIcon(parent, popup._items.Count);
        for (int i = 0; i < 5; i++) popup._items.Add(AttachmentIcon(scroll.Content!.Transform, i));
        // Parented to the scroll view rather than its content, so it neither scrolls nor moves
        // when the content is resized.
        var none = Text("NoAttachment", scroll.Transform, Localization.Text(NoAttachmentKey), 20f, new Vector2(size.X - 100f, 40f), Vector2.Zero, TextAnchor.MiddleCenter);
        none.Color = SubtleText;
        none.SceneObject.SetActive(false);
        popup._noItemText = none.SceneObject;

        var (receive, _) = ActionButton("ReceiveButton", body, Localization.Text(ReceiveKey), new Vector2(220f, 56f), new Vector2(0f, -top + 46f), ReceiveColor);
        popup._receiveBtn = receive;
        // Has the same place and size as the receive button and is created after it, so it covers
        // that button while both are active.
        popup._okBtn = UIPopupTemplates.Btn("OK", body, Localization.Text(OkKey), new Vector2(0f, -top + 46f), new Vector2(220f, 56f), HUDLobbyTemplate.PageButtonColor);
        popup.BtnBaseClose = UIPopupTemplates.Btn("Close", body, "X", new Vector2(size.X * 0.5f - 26f, top - 26f), new Vector2(36f, 36f), new Color(0.55f, 0.15f, 0.15f));
        return popup.SceneObject;
    }

    /// <summary>
    /// Anchored to the left middle of its parent, so the x that LayOutAttachments sets is the
    /// distance from the content's left edge to the icon's centre.
    /// </summary>
    private static RewardItemIconBasic AttachmentIcon(Transform parent, int index)
    {
        var icon = UIItemIconTemplates.CreateRewardItemIcon("Attachment" + index.ToString(CultureInfo.InvariantCulture), parent, AttachmentIconSize, description: false);
        icon.GetComponent<RectTransform>()!.Set(new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(0.5f), Vector2.Zero, new Vector2(AttachmentIconSize, AttachmentIconSize));
        return icon;
    }

    /// <summary>Lines the shown attachment icons up from the left of the list (centred when they fit), the names below them, and sizes the content to them.</summary>
    public static void LayOutAttachments(ScrollRect? scroll, IReadOnlyList<RewardItemIconBasic> items)
    {
        if (scroll?.Content is not { } content) return;
        int shown = 0;
        foreach (var icon in items) if (icon.SceneObject.ActiveSelf) shown++;
        // One slot is 104 + 18 + 30 = 152 wide. In a 720 wide view, three icons take 456, start at
        // 132 and have centres at 208, 360 and 512; five take 760, start at 0 and scroll.
        float pitch = AttachmentIconSize + AttachmentGap + 30f;
        float width = shown * pitch;
        float view = (scroll.Viewport ?? scroll.RectTransform).Rect.Width;
        float start = width < view ? (view - width) * 0.5f : 0f;
        // The content is never narrower than the view, which the centring offset relies on.
        // Setting its position to zero also returns the list to its left end on each layout.
        content.Set(new Vector2(0f, 0f), new Vector2(0f, 1f), new Vector2(0f, 0.5f), Vector2.Zero, new Vector2(MathF.Max(width, view), 0f));
        int i = 0;
        foreach (var icon in items)
        {
            // Hidden icons do not advance the slot counter, so the shown ones close up without
            // gaps.
            if (!icon.SceneObject.ActiveSelf) continue;
            icon.GetComponent<RectTransform>()!.AnchoredPosition = new Vector2(start + pitch * (i++ + 0.5f), 12f);
        }
    }
}
