/*
 * Builds the object tree of the friends and party page and stores each control in the view that
 * drives it. Build creates the view first, because the later steps fill in its panels: one shared
 * builder makes the four lists, and the party seats and the sub-menu have their own. The panels
 * and the sub-menu are left switched off for the view to show. List rows and party seats are
 * handed over as factories, FriendRow and PartySeat, so they can be made when there is something
 * to show.
 */
using System.Numerics;
using Engine;
using Game.App;
using Game.UI;
using static Game.Lobby.Social.SocialTemplates;
using TabType = Game.Lobby.Social.UIFriendPartyPageView.TabType;

namespace Game.Lobby.Social;

/// <summary>
/// The friends and party panel built by code: the top bar, the five tabs, the four list panels (count and limit, add
/// button, list, empty message), the party seats with leave and invite, and the sub-menu over a full-screen closer.
/// Main thread.
/// </summary>
public static class UIFriendPartyPageTemplate
{
    /// <summary>
    /// The children are placed from the panel's centre, so its edges lie at -600 and 600 across and
    /// at -270 and 270 up. The offsets below are worked out from these.
    /// </summary>
    public static readonly Vector2 PanelSize = new(1200f, 540f);
    public const float RowHeight = 84f;
    public const float ListHeight = 450f;
    public const float SeatWidth = 270f;

    /// <summary>
    /// Build reads these by tab number and casts the same number to TabType, so the keys must keep
    /// the enum's order and there must be one for each tab.
    /// </summary>
    public static readonly string[] TabKeys = ["Friend_Tab_Receive", "Friend_Tab_Request", "Friend_Tab_Friends", "Friend_Tab_Party", "Friend_Tab_Block"];

    public static SceneObject Build()
    {
        var rect = UiFactory.CreateRect("FriendPartyPageView", null, new Vector2(1280f, 720f));
        var view = rect.SceneObject.AddComponent<UIFriendPartyPageView>();
        view.EnableDeviceEscape = true;
        AppearClips(rect.SceneObject, "FriendParty");
        view._backButton = TopBar(rect.Transform, "Friend_Page_Title");

        // For five tabs the row is 5 * 200 + 4 * 10 = 1040 wide, so the first centre is 600 - 1040
        // + 100 = -340 and the last is 500, whose right edge is the panel's 600.
        const float tabWidth = 200f, tabGap = 10f;
        // The row ends at the panels' right edge: the request tabs come and go at its left end.
        float start = PanelSize.X * 0.5f - (UIFriendPartyPageView.TabCount * tabWidth + (UIFriendPartyPageView.TabCount - 1) * tabGap) + tabWidth * 0.5f;
        var tabs = UiFactory.CreateRect("Tabs", rect.Transform, new Vector2(1200f, 50f));
        Set(tabs, new Vector2(0.5f, 1f), new Vector2(0f, -110f), new Vector2(1200f, 50f));
        for (int i = 0; i < UIFriendPartyPageView.TabCount; i++)
            view._tabPanel._tabs[i] = TabToggle("Tab" + (TabType)i, tabs.Transform, Localization.Text(TabKeys[i]), new Vector2(tabWidth, 48f), new Vector2(start + i * (tabWidth + tabGap), 0f));

        var area = UiFactory.CreateImage("Panels", rect.Transform, PanelColor, PanelSize);
        // The pivot is at the bottom middle, so the offset of 20 is the gap under the panel and a
        // change of its height moves only the top edge.
        Set(area.RectTransform, new Vector2(0.5f, 0f), new Vector2(0f, 20f), PanelSize, new Vector2(0.5f, 0f));
        // The two request lists pass no key for an empty message, so their _emptyMessage is not
        // set here.
        ListPanel(view._recievePanel, area.Transform, TabType.Receive, "Friend_Add", null);
        ListPanel(view._requestPanel, area.Transform, TabType.Request, "Friend_Add", null);
        ListPanel(view._friendsPanel, area.Transform, TabType.Friends, "Friend_Add", "Friend_Empty");
        ListPanel(view._blockPanel, area.Transform, TabType.Block, "Friend_Block_Add", "Friend_Block_Empty");
        PartyPanel(view._partyPanel, area.Transform);
        // Its parent is the page and not the panel area, so the closer also covers the top bar and
        // the tabs.
        SubMenu(view._subMenuPanel, rect.Transform);
        return rect.SceneObject;
    }

    private static void ListPanel(UIFriendPartyPageView.FriendListPanelBase panel, Transform parent, TabType tab, string addKey, string? emptyKey)
    {
        var root = UiFactory.CreateStretched(tab + "Panel", parent);
        root.SceneObject.SetActive(false);
        panel._root = root.SceneObject;
        var t = root.Transform;
        float top = PanelSize.Y * 0.5f;
        var caption = Text("CountCaption", t, Localization.Text("Friend_Count_" + tab), 22f, new Vector2(300f, 36f), new Vector2(-PanelSize.X * 0.5f + 170f, top - 34f));
        caption.Color = SubtleText;
        // Right-aligned, with its box ending at -240 + 35 = -205, just where the slash's box
        // begins. The number therefore stays next to the slash whether it has one digit or three.
        var count = Text("Count", t, "0", 24f, new Vector2(70f, 36f), new Vector2(-PanelSize.X * 0.5f + 360f, top - 34f), TextAnchor.MiddleRight);
        Text("Slash", t, "/", 24f, new Vector2(20f, 36f), new Vector2(-PanelSize.X * 0.5f + 405f, top - 34f), TextAnchor.MiddleCenter);
        var max = Text("Max", t, "0", 24f, new Vector2(70f, 36f), new Vector2(-PanelSize.X * 0.5f + 450f, top - 34f));
        panel._countText = count;
        panel._maxText = max;
        var (add, activation) = ActionButton("AddButton", t, Localization.Text(addKey), new Vector2(220f, 46f), new Vector2(PanelSize.X * 0.5f - 130f, top - 34f), ActionColor);
        panel._addButton = add;
        panel._addActivation = activation;

        var list = UIListTemplates.CreateList("List", t, new Vector2(PanelSize.X - 40f, ListHeight));
        // The centre comes to -270 + 225 + 14 = -31, so the list runs from -256 to 194. That
        // leaves 14 free at the bottom and keeps it below the header row, whose add button reaches
        // down to 213.
        list.GetComponent<RectTransform>()!.AnchoredPosition = new Vector2(0f, -PanelSize.Y * 0.5f + ListHeight * 0.5f + 14f);
        list.Spacing = 6f;
        list.Padding = 6f;
        // The factory captures the tab, so each list makes only rows with its own buttons.
        list.CellFactory = (_, holder) => FriendRow(holder, tab);
        panel._scroller = list;
        var holder = UiFactory.CreateRect("RowTemplate", t);
        // The holder is switched off before the row is made in it, so the template row is never
        // active in the scene and, with no parent page, never subscribes to connection changes.
        holder.SceneObject.SetActive(false);
        panel._cellView = FriendRow(holder.Transform, tab);
        if (emptyKey is not null)
        {
            var empty = Text("EmptyMessage", list.Transform, Localization.Text(emptyKey), 22f, new Vector2(800f, 40f), Vector2.Zero, TextAnchor.MiddleCenter);
            empty.Color = SubtleText;
            panel._emptyMessage = empty.SceneObject;
        }
    }

    /// <summary>One list row of the tab: picture, league icon, nickname, time text and the tab's buttons.</summary>
    public static UIFriendCellItem FriendRow(Transform parent, TabType tab)
    {
        // The list is 40 narrower than the panel and has a padding of 6 on both sides: 1200 - 40 -
        // 12 = 1148. Change the three together.
        float width = PanelSize.X - 52f;
        var row = UiFactory.CreateImage("FriendRow", parent, RowColor, new Vector2(width, RowHeight));
        var cell = row.SceneObject.AddComponent<UIFriendCellItem>();
        // Rows of different tabs carry different buttons, so the identifier includes the tab to
        // tell the kinds apart.
        cell.CellIdentifier = "FriendRow" + tab;
        var button = row.SceneObject.AddComponent<Button>();
        button.TargetGraphic = row;
        cell._cellBtn = button;
        var t = row.Transform;
        // From the left edge at -574, the picture takes -560 to -492, the league icon -480 to -444
        // and the name -434 to -74, so each part clears the next.
        float left = -width * 0.5f;
        cell._pfpIcon = Picture("Pfp", t, 68f, new Vector2(left + 48f, 0f));
        cell._leagueIcon = Icon("LeagueIcon", t, 36f, new Vector2(left + 112f, 0f));
        cell._playerName = Text("Nickname", t, string.Empty, 24f, new Vector2(360f, 34f), new Vector2(left + 320f, 12f));
        var date = Text("LastDate", t, string.Empty, 18f, new Vector2(360f, 26f), new Vector2(left + 320f, -18f));
        date.Color = SubtleText;
        cell._lastDate = date;
        float right = width * 0.5f;
        // The order of the buttons must match UIFriendCellItem.Initialize, which wires _button1
        // and _button2 by tab: swapping them here would make the accept button reject. With two
        // buttons, their centres are 170 apart and each is 150 wide, which leaves a gap of 20; a
        // single button takes the right-hand place.
        switch (tab)
        {
            case TabType.Receive:
                cell._button1 = RowButton(t, "AcceptButton", "Friend_Accept", right - 270f, ActionColor);
                cell._button2 = RowButton(t, "RejectButton", "Friend_Reject", right - 100f, DangerColor);
                break;
            case TabType.Request:
                cell._button1 = RowButton(t, "CancelButton", "Friend_Cancel", right - 100f, NeutralColor);
                break;
            case TabType.Friends:
                cell._button1 = RowButton(t, "ChatButton", "Friend_Chat", right - 270f, Game.Lobby.Shell.HUDLobbyTemplate.PageButtonColor);
                cell._button2 = RowButton(t, "MenuButton", "Friend_Menu", right - 100f, NeutralColor);
                break;
            case TabType.Block:
                // A blocked player's row shows the name only.
                cell._button1 = RowButton(t, "UnblockButton", "Friend_Unblock", right - 100f, NeutralColor);
                date.SceneObject.SetActive(false);
                // The picture sits inside an object of its own, so its parent is switched off to
                // hide that as well as the image.
                cell._pfpIcon.SceneObject.Transform.Parent!.SceneObject.SetActive(false);
                // Moves the name into the place of the hidden picture, and to the middle of the
                // row since no date stands under it.
                cell._playerName.RectTransform.AnchoredPosition = new Vector2(left + 220f, 0f);
                break;
        }
        return cell;
    }

    private static Button RowButton(Transform parent, string name, string key, float x, Color color)
    {
        var button = UiFactory.CreateButton(name, parent, Localization.Text(key), new Vector2(150f, 48f), color);
        button.RectTransform.AnchoredPosition = new Vector2(x, 0f);
        return button;
    }

    private static void PartyPanel(UIFriendPartyPageView.PartyListPanel panel, Transform parent)
    {
        var root = UiFactory.CreateStretched("PartyPanel", parent);
        root.SceneObject.SetActive(false);
        panel._root = root.SceneObject;
        var t = root.Transform;
        // Four seats fit: 4 * 270 + 3 * 16 = 1128 of the 1160 available. A fifth would need 1414,
        // so more seats call for a smaller SeatWidth.
        var seats = UiFactory.CreateRect("Seats", t, new Vector2(PanelSize.X - 40f, 360f), new Vector2(0f, 40f));
        var layout = seats.SceneObject.AddComponent<HorizontalLayoutGroup>();
        layout.Spacing = 16f;
        layout.ChildAlignment = TextAnchor.MiddleCenter;
        panel._scrollerRoot = seats.Transform;
        // Only the method is handed over here; the panel calls it for each seat it needs, with the
        // parent to build under.
        panel.SlotFactory = PartySeat;
        float y = -PanelSize.Y * 0.5f + 50f;
        // The two buttons are 220 wide with centres at -130 and 130, which leaves 40 between them.
        var (leave, leaveActivation) = ActionButton("LeaveButton", t, Localization.Text("Party_Leave"), new Vector2(220f, 52f), new Vector2(-130f, y), DangerColor);
        var (invite, inviteActivation) = ActionButton("InviteButton", t, Localization.Text("Party_Invite"), new Vector2(220f, 52f), new Vector2(130f, y), ActionColor);
        panel._leaveBtn = leave;
        panel._leaveActivation = leaveActivation;
        panel._inviteBtn = invite;
        panel._inviteActivation = inviteActivation;
    }

    /// <summary>One party seat: the member's face, or the empty seat.</summary>
    public static UIPartyCellItem PartySeat(Transform parent)
    {
        var seat = UiFactory.CreateImage("PartySeat", parent, RowColor, new Vector2(SeatWidth, 340f));
        var element = seat.SceneObject.AddComponent<LayoutElement>();
        // Tells the layout group which size the seat wants; keep both values equal to the image
        // size above.
        element.PreferredWidth = SeatWidth;
        element.PreferredHeight = 340f;
        var cell = seat.SceneObject.AddComponent<UIPartyCellItem>();
        var button = seat.SceneObject.AddComponent<Button>();
        button.TargetGraphic = seat;
        cell._cellBtn = button;
        // The member's face and the empty seat each fill the whole seat, so only one may be on at
        // a time. A new seat starts with this one on and the empty one off.
        var active = UiFactory.CreateStretched("Active", seat.Transform);
        cell._activeRoot = active.SceneObject;
        var a = active.Transform;
        cell._pfpIcon = Picture("Pfp", a, 130f, new Vector2(0f, 60f));
        cell._leagueIcon = Icon("LeagueIcon", a, 40f, new Vector2(-SeatWidth * 0.5f + 34f, 150f));
        cell._nickname = Text("Nickname", a, string.Empty, 24f, new Vector2(SeatWidth - 20f, 34f), new Vector2(0f, -36f), TextAnchor.MiddleCenter);
        var master = Text("Leader", a, Localization.Text("Party_Leader"), 18f, new Vector2(120f, 28f), new Vector2(0f, -70f), TextAnchor.MiddleCenter);
        master.Color = GoldColor;
        cell._masterIcon = master.SceneObject;
        var mic = UiFactory.CreateImage("Speaking", a, new Color(0.3f, 0.85f, 0.4f), new Vector2(28f, 28f), new Vector2(SeatWidth * 0.5f - 30f, 150f));
        // The mark's image lets presses through, so it doesn't block the seat's own button beneath
        // it.
        mic.RaycastTarget = false;
        Text("Mic", mic.Transform, "((o))", 12f, new Vector2(28f, 28f), Vector2.Zero, TextAnchor.MiddleCenter).Color = Color.Black;
        cell._micIcon = mic.SceneObject;
        var menu = UiFactory.CreateButton("MenuButton", a, Localization.Text("Friend_Menu"), new Vector2(150f, 44f), NeutralColor);
        menu.RectTransform.AnchoredPosition = new Vector2(0f, -130f);
        cell._subMenuBtn = menu;
        cell._isMeObject.Add(menu.RectTransform);
        var dm = UiFactory.CreateButton("DMButton", a, Localization.Text("Friend_Chat"), new Vector2(60f, 30f), NeutralColor);
        dm.SceneObject.SetActive(false);
        cell._dmBtn = dm;
        var empty = UiFactory.CreateStretched("Empty", seat.Transform);
        cell._emptyRoot = empty.SceneObject;
        Text("EmptyText", empty.Transform, Localization.Text("Party_EmptySeat"), 22f, new Vector2(SeatWidth - 20f, 40f), Vector2.Zero, TextAnchor.MiddleCenter).Color = SubtleText;
        empty.SceneObject.SetActive(false);
        return cell;
    }

    private static void SubMenu(UIFriendPartyPageView.SubMenuPanel menu, Transform parent)
    {
        var root = UiFactory.CreateImage("SubMenu", parent, new Color(0f, 0f, 0f, 0.25f));
        // Anchors in opposite corners with no extra size stretch it over the whole parent, so a
        // press beside the menu's buttons lands on the closer.
        root.RectTransform.Set(Vector2.Zero, Vector2.One, new Vector2(0.5f), Vector2.Zero, Vector2.Zero);
        var close = root.SceneObject.AddComponent<Button>();
        close.TargetGraphic = root;
        menu._root = root.SceneObject;
        menu._closeBtn = close;
        var buttons = UiFactory.CreateImage("Buttons", root.Transform, new Color(0.08f, 0.09f, 0.13f, 0.98f), new Vector2(210f, 180f));
        // With the pivot at the middle of the right edge, the menu grows to the left of the point
        // where it is put: placed at 400, it covers 190 to 400.
        buttons.RectTransform.Pivot = new Vector2(1f, 0.5f);
        var column = buttons.SceneObject.AddComponent<VerticalLayoutGroup>();
        column.Spacing = 8f;
        // The side padding leaves 210 - 12 - 12 = 186, the width MenuButton uses.
        column.Padding = new RectOffset(12, 12, 12, 12);
        column.ChildAlignment = TextAnchor.MiddleCenter;
        var fit = buttons.SceneObject.AddComponent<ContentSizeFitter>();
        // The height of 180 is only a start, as the fitter takes it from the buttons shown: three
        // need 3 * 46 + 2 * 8 + 24 = 178, two need 124.
        fit.VerticalFit = FitMode.PreferredSize;
        menu._buttonRoot = buttons.RectTransform;
        menu._infoBtn = MenuButton(buttons.Transform, "InfoButton", "Friend_Info", Game.Lobby.Shell.HUDLobbyTemplate.PageButtonColor);
        menu._deleteBtn = MenuButton(buttons.Transform, "DeleteButton", "Friend_Delete", DangerColor);
        menu._kickBtn = MenuButton(buttons.Transform, "KickButton", "Party_Kick", DangerColor);
        root.SceneObject.SetActive(false);
    }

    private static Button MenuButton(Transform parent, string name, string key, Color color)
    {
        var button = UiFactory.CreateButton(name, parent, Localization.Text(key), new Vector2(186f, 46f), color);
        // The column and its fitter work from preferred sizes, so without this element the
        // button's height would not be counted.
        var element = button.SceneObject.AddComponent<LayoutElement>();
        element.PreferredWidth = 186f;
        element.PreferredHeight = 46f;
        return button;
    }
}
