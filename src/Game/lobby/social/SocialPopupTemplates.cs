/*
 * Assembles five popups in code, each as a tree of scene objects with its popup component at the
 * root. Every public Build method calls Dimmed for the backdrop, title and close button, adds its
 * own controls to the returned body, writes references to them into the popup component's fields,
 * and returns the popup's SceneObject. SocialTemplates.RegisterTemplates hands these methods to
 * Assets as template builders. The private row and cell helpers do the same wiring for repeated
 * items. No state is kept between calls, and creation order matters because later siblings are
 * drawn over earlier ones.
 */
using System.Numerics;
using Engine;
using Game.App;
using Game.Lobby.Shell;
using Game.UI;
using static Game.Lobby.Social.SocialTemplates;

namespace Game.Lobby.Social;

/// <summary>
/// The social popups built by code: invite, user information (with its 3D model picture), nickname change, profile
/// picture choice and the world map with its user list. Main thread.
/// </summary>
public static class SocialPopupTemplates
{
    public const float InviteRowHeight = 72f;
    /// <summary>
    /// Holds one line of 108-unit picture slots, leaving 6 units free above and below them.
    /// </summary>
    public const float PfpRowHeight = 120f;
    public const int MapUserCells = 12;

    /// <summary>
    /// Returns the body to build on and gives the popup component through the out parameter, so a
    /// caller can fill in its fields. Positions on the body are offsets from its centre with y
    /// upwards: in a body 600 high the title centre lies at 300 - 34 = 266. The title is 120
    /// narrower than the body, which keeps it clear of the close button: at width 640 it ends at x
    /// 260 and the button starts at 270.
    /// </summary>
    private static Transform Dimmed<T>(out T popup, Vector2 size, string titleKey) where T : UIPopupBase, new()
    {
        popup = UIPopupTemplates.Root<T>(out var root, UIPopupBase.EPopupFlag.EnableDeviceEscape);
        var body = UIPopupTemplates.DimmedBody(root, size, "Backdrop");
        Text("Title", body, Localization.Text(titleKey), 28f, new Vector2(size.X - 120f, 44f), new Vector2(0f, size.Y * 0.5f - 34f), TextAnchor.MiddleCenter);
        popup.BtnBaseClose = UIPopupTemplates.Btn("Close", body, "X", new Vector2(size.X * 0.5f - 30f, size.Y * 0.5f - 30f), new Vector2(40f, 40f), new Color(0.55f, 0.15f, 0.15f));
        return body;
    }

    // ---- invite ------------------------------------------------------------------------------------------------

    public static SceneObject BuildInvite()
    {
        var size = new Vector2(640f, 600f);
        var body = Dimmed<UIPopupInvite>(out var popup, size, "Invite_Title");
        // The order here must match UIPopupInvite.TabType, because the loop index serves as the
        // key index, the enum value in the object's name and the slot in the popup's toggle array.
        string[] keys = ["Invite_Tab_Friends", "Invite_Tab_Search"];
        for (int i = 0; i < keys.Length; i++)
        {
            // Centres fall at x -115 and 115; with a width of 220 that leaves a 10-unit gap
            // between the two tabs.
            var toggle = TabToggle("Tab" + (UIPopupInvite.TabType)i, body, Localization.Text(keys[i]), new Vector2(220f, 46f), new Vector2(-115f + i * 230f, size.Y * 0.5f - 96f));
            popup._togglePanel._toggles[i] = toggle;
        }
        // Both tab panels use this same 600 by 360 area at the same place, so just one of them
        // should be active at a time.
        var area = new Vector2(size.X - 40f, 360f);
        var friends = UiFactory.CreateRect("FriendsTab", body, area, new Vector2(0f, -10f));
        popup._friendsTabPanel._root = friends.SceneObject;
        var list = UIListTemplates.CreateList("List", friends.Transform, area);
        list.Spacing = 6f;
        list.Padding = 6f;
        // Rows are 588 wide: the 600 of the area less the list's padding of 6 on both sides. The
        // row template below must use the same width to match the rows made here.
        list.CellFactory = (_, holder) => InviteRow(holder, area.X - 12f);
        popup._friendsTabPanel._scroller = list;
        // The holder is switched off before the row is built under it, so the template row is
        // never visible, while the popup can still refer to it as its cell view.
        var holder = UiFactory.CreateRect("RowTemplate", friends.Transform);
        holder.SceneObject.SetActive(false);
        popup._friendsTabPanel._cellView = InviteRow(holder.Transform, area.X - 12f);

        var search = UiFactory.CreateRect("SearchTab", body, area, new Vector2(0f, -10f));
        popup._searchTabPanel._root = search.SceneObject;
        Text("Hint", search.Transform, Localization.Text("Invite_Search_Hint"), 22f, new Vector2(area.X - 40f, 40f), new Vector2(0f, 60f), TextAnchor.MiddleCenter).Color = SubtleText;
        var input = UiFactory.CreateInputField("NicknameInput", search.Transform, Localization.Text("Invite_Search_Placeholder"), new Vector2(420f, 50f));
        input.RectTransform.AnchoredPosition = new Vector2(0f, 0f);
        input.CharacterLimit = LocalCharacterLimit;
        popup._searchTabPanel._nicknameInput = input;
        // The search panel starts hidden, so the popup opens with the friends list in the shared
        // area.
        search.SceneObject.SetActive(false);

        var (invite, activation) = ActionButton("InviteButton", body, Localization.Text("Invite_Button"), new Vector2(220f, 52f), new Vector2(0f, -size.Y * 0.5f + 44f), ActionColor);
        popup._inviteBtn = invite;
        popup._inviteActivation = activation;
        return popup.SceneObject;
    }

    private const int LocalCharacterLimit = 20;

    /// <summary>
    /// Builds a whole invite row under the given parent; the list's factory and the hidden template
    /// both come through here, so their layout and CellIdentifier stay the same. The x offsets
    /// start from the left edge: at width 588 the picture centre is -294 + 40 = -254 and the league
    /// icon's is -198. The nickname box is 428 wide and starts at -174, just right of the icon.
    /// </summary>
    private static UIInviteFriendCellView InviteRow(Transform parent, float width)
    {
        var row = UiFactory.CreateImage("InviteRow", parent, RowColor, new Vector2(width, InviteRowHeight));
        var cell = row.SceneObject.AddComponent<UIInviteFriendCellView>();
        cell.CellIdentifier = "InviteRow";
        var button = row.SceneObject.AddComponent<Button>();
        button.TargetGraphic = row;
        cell._cellBtn = button;
        // Must come before the picture, icon and nickname are created: the veil then lies over the
        // row's background but under them.
        cell._cellActivation = SelectedOverlay(row);
        var t = row.Transform;
        cell._pfpIcon = Picture("Pfp", t, 58f, new Vector2(-width * 0.5f + 40f, 0f));
        cell._leagueIcon = Icon("LeagueIcon", t, 34f, new Vector2(-width * 0.5f + 96f, 0f));
        cell._nicknameText = Text("Nickname", t, string.Empty, 24f, new Vector2(width - 160f, 34f), new Vector2(40f, 0f));
        return cell;
    }

    /// <summary>An activation on the row whose selected face is a blue veil over it.</summary>
    private static UIObjectActivation SelectedOverlay(Image row)
    {
        var activation = row.SceneObject.AddComponent<UIObjectActivation>();
        activation.IsSingleState = false;
        var selected = UiFactory.CreateImage("@Selected", row.Transform, new Color(0.22f, 0.45f, 0.78f, 0.55f));
        // Anchors from zero to one with no extra size stretch the veil over the row, so it fits
        // whatever size the row has.
        selected.RectTransform.Set(Vector2.Zero, Vector2.One, new Vector2(0.5f), Vector2.Zero, Vector2.Zero);
        // Clicks have to pass through the veil to the button on the row, or a selected row could
        // not be clicked again.
        selected.RaycastTarget = false;
        selected.SceneObject.SetActive(false);
        activation.SelectedObject = selected.SceneObject;
        return activation;
    }

    // ---- user information --------------------------------------------------------------------------------------

    public static SceneObject BuildUserInfo()
    {
        var size = new Vector2(980f, 600f);
        var body = Dimmed<UIPopupUserInfo>(out var popup, size, "UserInfo_Title");
        // The viewer's camera frames the car for a landscape picture: a tall frame cut off both ends of the car.
        var model = UiFactory.CreateImage("ModelFrame", body, new Color(0.05f, 0.06f, 0.09f), new Vector2(420f, 300f), new Vector2(-size.X * 0.5f + 230f, 30f));
        model.RaycastTarget = false;
        var picture = UiFactory.CreateStretched("Model", model.Transform, 4f).SceneObject.AddComponent<RawImage>();
        picture.RaycastTarget = false;
        // The same RawImage is wired twice: as the viewer that shows the picture, and through its
        // rectangle in the initialisation data. Replace both together.
        popup._renderTextureModelView.Viewer = picture;
        popup._renderTextureModelView.RenderTextureInitializeData = new Lobby3DEventViewer.RenderTextureInitializeData
        {
            RenderTextureImage = picture.RectTransform,
            IsActiveModelRing = true,
        };
        // Centre of the column to the right of the model frame. The frame spans x -470 to -50; the
        // three 160-wide cards are centred at 50, 220 and 390, so they reach from -30 to 470,
        // inside the body's half width of 490.
        float right = 220f;
        popup._pfpIcon = Picture("Pfp", body, 110f, new Vector2(right - 200f, 150f));
        popup._nickname = Text("Nickname", body, string.Empty, 32f, new Vector2(340f, 48f), new Vector2(right + 50f, 150f));
        string[] captions = ["League_Current", "League_Previous", "League_Best"];
        for (int i = 0; i < 3; i++)
        {
            var card = LeagueCard("League" + i, body, captions[i], new Vector2(160f, 200f), new Vector2(right - 170f + i * 170f, -40f));
            // The card's parts are copied into the LeagueInfo objects the popup already holds,
            // rather than replacing those objects. The popup must therefore have three entries
            // ready, in the order of the captions: current, previous, best.
            popup._leagueInfos[i].imageIcon = card.imageIcon;
            popup._leagueInfos[i].textPoint = card.textPoint;
            popup._leagueInfos[i].textRank = card.textRank;
            popup._leagueInfos[i].textSuffix = card.textSuffix;
            // An image without a sprite would show as a plain white square. LeagueInfo switches
            // the icon object on again when it shows a league.
            card.imageIcon!.SceneObject.SetActive(false);
        }
        var (friend, friendActivation) = ActionButton("AddFriendButton", body, Localization.Text("UserInfo_AddFriend"), new Vector2(220f, 54f), new Vector2(right - 100f, -size.Y * 0.5f + 50f), ActionColor);
        var (block, blockActivation) = ActionButton("AddBlockButton", body, Localization.Text("UserInfo_Block"), new Vector2(220f, 54f), new Vector2(right + 140f, -size.Y * 0.5f + 50f), DangerColor);
        popup._addFriendBtn = friend;
        popup._addFriendActivation = friendActivation;
        popup._addBlockBtn = block;
        popup._addBlockActivation = blockActivation;
        return popup.SceneObject;
    }

    // ---- nickname ----------------------------------------------------------------------------------------------

    public static SceneObject BuildNickname()
    {
        var size = new Vector2(600f, 360f);
        var body = Dimmed<UIPopupInputNickname>(out var popup, size, "Nickname_Change_Title");
        Text("Message", body, Localization.Text("Nickname_Change_Rules"), 20f, new Vector2(size.X - 60f, 60f), new Vector2(0f, 80f), TextAnchor.MiddleCenter).Color = SubtleText;
        var input = UiFactory.CreateInputField("Input", body, string.Empty, new Vector2(380f, 52f));
        input.RectTransform.AnchoredPosition = new Vector2(0f, 10f);
        // The field accepts four characters more than MaxLength, so this limit alone does not keep
        // a name within MaxLength.
        input.CharacterLimit = UIPopupInputNickname.MaxLength + 4;
        popup._input = input;
        // The current name stands in the empty field.
        if (input.Placeholder is Label shipped) popup._placeholder = shipped;
        else
        {
            // Reached when the field's Placeholder is null or not a Label. Either branch leaves
            // the popup's _placeholder set.
            var placeholder = Text("Placeholder", input.Transform, string.Empty, 22f, new Vector2(360f, 44f), Vector2.Zero);
            placeholder.Color = new Color(0.6f, 0.6f, 0.65f);
            popup._placeholder = placeholder;
        }
        var (free, freeActivation) = ActionButton("FreeButton", body, Localization.Text("Nickname_Change_Free"), new Vector2(240f, 54f), new Vector2(0f, -size.Y * 0.5f + 60f), ActionColor);
        popup._freeButton = free;
        popup._freeActivation = freeActivation;
        // Shares its place and size with the free button, so the two must not be shown together;
        // this one is switched off at the end of the method.
        var (paid, paidActivation) = ActionButton("PaidButton", body, string.Empty, new Vector2(240f, 54f), new Vector2(0f, -size.Y * 0.5f + 60f), ActionColor);
        // Fetched before the price label is added, while the caption is the label to be found
        // under this button. Searching later could return the wrong one.
        var caption = paid.SceneObject.GetComponentInChildren<Label>(true)!;
        caption.Text = Localization.Text("Nickname_Change_Paid");
        // Stretched over the button and moved 40 to the left, which makes room for the money icon
        // at x 50 and the price at x 100.
        caption.RectTransform.Set(Vector2.Zero, Vector2.One, new Vector2(0.5f), new Vector2(-40f, 0f), Vector2.Zero);
        var icon = UiFactory.CreateImage("MoneyIcon", paid.Transform, Color.White, new Vector2(28f, 28f), new Vector2(50f, 0f));
        icon.RaycastTarget = false;
        var price = Text("Price", paid.Transform, "0", 22f, new Vector2(70f, 40f), new Vector2(100f, 0f));
        var cash = paid.SceneObject.AddComponent<UICachedObject>();
        // The price and the icon are reached by these group keys instead of by fields, so the keys
        // must be the constants that the popup class defines.
        cash.AddGroup(UIPopupInputNickname.PriceGroup, price);
        cash.AddGroup(UIPopupInputNickname.MoneyIconGroup, icon);
        popup._paidButton = paid;
        popup._paidActivation = paidActivation;
        popup._cashCachedObject = cash;
        paid.SceneObject.SetActive(false);
        return popup.SceneObject;
    }

    // ---- profile picture ---------------------------------------------------------------------------------------

    public static SceneObject BuildChangePFP()
    {
        var size = new Vector2(860f, 560f);
        var body = Dimmed<UIPopupChangePFP>(out var popup, size, "Pfp_Title");
        var listSize = new Vector2(size.X - 60f, 380f);
        var list = UIListTemplates.CreateList("Rows", body, listSize);
        list.GetComponent<RectTransform>()!.AnchoredPosition = new Vector2(0f, 10f);
        list.Padding = 6f;
        list.Spacing = 4f;
        // Each list cell is a full line of pictures, not a single one. Its width is 800 - 12 =
        // 788, the list less its padding on both sides.
        list.CellFactory = (_, holder) => PfpRow(holder, listSize.X - 12f);
        popup._scroller = list;
        var holder = UiFactory.CreateRect("RowTemplate", body);
        popup._cellView = PfpRow(holder.Transform, listSize.X - 12f);
        holder.SceneObject.SetActive(false);
        var (select, activation) = ActionButton("SelectButton", body, Localization.Text("Pfp_Select"), new Vector2(220f, 52f), new Vector2(0f, -size.Y * 0.5f + 44f), ActionColor);
        popup._selectBtn = select;
        popup._selectActivation = activation;
        return popup.SceneObject;
    }

    /// <summary>
    /// Builds one line of LINE_COUNT picture slots and stores a PFPCellItem for each in the view's
    /// _items, which must already have room for that many.
    /// </summary>
    private static UIChangePFPCellView PfpRow(Transform parent, float width)
    {
        var row = UiFactory.CreateRect("PfpRow", parent, new Vector2(width, PfpRowHeight));
        var view = row.SceneObject.AddComponent<UIChangePFPCellView>();
        view.CellIdentifier = "PfpRow";
        const float side = 108f;
        // Spreads the space left over evenly: one gap before each slot and one after the last. At
        // width 788, seven slots take 756 and leave 32 / 8 = 4 per gap; eight would need 864 and
        // make the gap negative, so the slots would overlap.
        float gap = (width - side * UIPopupChangePFP.LINE_COUNT) / (UIPopupChangePFP.LINE_COUNT + 1);
        for (int i = 0; i < UIPopupChangePFP.LINE_COUNT; i++)
        {
            var slot = UiFactory.CreateImage("Slot" + i, row.Transform, RowColor, new Vector2(side, side),
                new Vector2(-width * 0.5f + gap + side * 0.5f + i * (side + gap), 0f));
            var button = slot.SceneObject.AddComponent<Button>();
            button.TargetGraphic = slot;
            // The state faces sit behind the picture as its frame; the locked veil and the label lie over it.
            var normal = Frame(slot.Transform, "Normal", new Color(0.3f, 0.33f, 0.4f), side);
            var selected = Frame(slot.Transform, "Selected", new Color(0.3f, 0.6f, 1f), side);
            var equipped = Frame(slot.Transform, "Equiped", new Color(0.95f, 0.78f, 0.25f), side);
            // The picture is 92 wide inside 108-wide faces, so 8 units of the active face show
            // around it as a border.
            var icon = UiFactory.CreateImage("Icon", slot.Transform, Color.White, new Vector2(side - 16f, side - 16f));
            icon.RaycastTarget = false;
            var label = UiFactory.CreateImage("EquipedLabel", equipped.Transform, new Color(0f, 0f, 0f, 0.7f), new Vector2(side - 16f, 22f), new Vector2(0f, -side * 0.5f + 19f));
            label.RaycastTarget = false;
            // As a child of the equipped face, the label would be drawn behind the picture. Moving
            // it to the slot makes it a later sibling, above the picture. Both parents share the
            // same centre, so keeping the local offset leaves it in the same place near the bottom
            // edge.
            label.Transform.SetParent(slot.Transform, keepWorld: false);
            label.SceneObject.SetActive(false);
            Text("EquipedText", label.Transform, Localization.Text("Pfp_Equipped"), 16f, new Vector2(side, 22f), Vector2.Zero, TextAnchor.MiddleCenter);
            var locked = Frame(slot.Transform, "Locked", new Color(0f, 0f, 0f, 0.65f), side);
            Text("LockedText", locked.Transform, Localization.Text("Pfp_Locked"), 16f, new Vector2(side, 22f), Vector2.Zero, TextAnchor.MiddleCenter);
            // Created after the locked veil, so the mark stays visible on a locked picture.
            var badge = UiFactory.CreateImage("New", slot.Transform, MarkColor, new Vector2(16f, 16f), new Vector2(side * 0.5f - 10f, side * 0.5f - 10f));
            badge.RaycastTarget = false;
            var cached = slot.SceneObject.AddComponent<UICachedObject>();
            cached.AddGroup(nameof(UIChangePFPCellView.PFPCellItem.CachedObjectGroupKey.PFP_Icon), icon);
            cached.AddGroup(nameof(UIChangePFPCellView.PFPCellItem.CachedObjectGroupKey.New), badge);
            cached.AddGroup(nameof(UIChangePFPCellView.PFPCellItem.CachedObjectGroupKey.Normal), normal);
            cached.AddGroup(nameof(UIChangePFPCellView.PFPCellItem.CachedObjectGroupKey.Selected), selected);
            // The label no longer sits under the equipped face, so switching that face does not
            // affect it; putting both in one group lets them be switched together.
            cached.AddGroup(nameof(UIChangePFPCellView.PFPCellItem.CachedObjectGroupKey.Equiped), equipped, label);
            cached.AddGroup(nameof(UIChangePFPCellView.PFPCellItem.CachedObjectGroupKey.Locked), locked);
            cached.AddGroup(nameof(UIChangePFPCellView.PFPCellItem.CachedObjectGroupKey.Button), button);
            view._items[i] = new UIChangePFPCellView.PFPCellItem { _cachedObject = cached, _root = slot.SceneObject, _button = button };
        }
        return view;
    }

    /// <summary>
    /// Makes a square state face that starts hidden and lets clicks through to the slot's button.
    /// It stays invisible until its object is switched on, which is why PfpRow puts every face into
    /// a cached group.
    /// </summary>
    private static Image Frame(Transform parent, string name, Color color, float side)
    {
        var frame = UiFactory.CreateImage(name, parent, color, new Vector2(side, side));
        frame.RaycastTarget = false;
        frame.SceneObject.SetActive(false);
        return frame;
    }

    // ---- world map and user list -------------------------------------------------------------------------------

    public static SceneObject BuildMinimapUserindex()
    {
        var size = new Vector2(1180f, 640f);
        var body = Dimmed<UIPopupMinimapUserindex>(out var popup, size, "WorldMap_Title");
        var map = UiFactory.CreateImage("MapArea", body, new Color(0.07f, 0.12f, 0.1f), new Vector2(720f, 540f), new Vector2(-size.X * 0.5f + 390f, -30f));
        map.RaycastTarget = false;
        // The world picture is square: a square window of the area's height holds it whole, in the area's middle.
        var side = MathF.Min(map.RectTransform.SizeDelta.X, map.RectTransform.SizeDelta.Y);
        popup._lobbyWorldMinimap = UILobbyWorldPageViewTemplate.BuildFullMap(map.Transform, new Vector2(side, side), side / UILobbyWorldPageViewTemplate.WorldPicturePixels);

        const float listWidth = 400f, cellHeight = 52f;
        var scroll = UiFactory.CreateScrollView("UserList", body, new Vector2(listWidth, 540f), 4f);
        // The list is centred at 590 - 200 - 20 = 370 and spans x 170 to 570, leaving 10 units
        // between it and the map, which ends at 160.
        scroll.RectTransform.AnchoredPosition = new Vector2(size.X * 0.5f - listWidth * 0.5f - 20f, -30f);
        popup._userListView._scrollRect = scroll;
        var content = scroll.Content!.Transform;
        // Cells are made in advance and start inactive, so an unfilled list shows no empty rows.
        // They are 20 narrower than the list.
        for (int i = 0; i < MapUserCells; i++) popup._userListView._userCellList.Add(MapUserCell(content, listWidth - 20f, cellHeight));

        // A nearly transparent sheet over the whole body, created after the map and the list so
        // that it lies above them. While the menu is open, a click beside the menu panel lands on
        // this sheet's deselect button instead of on what is below.
        var menu = UiFactory.CreateImage("UserMenu", body, new Color(0f, 0f, 0f, 0.01f));
        menu.RectTransform.Set(Vector2.Zero, Vector2.One, new Vector2(0.5f), Vector2.Zero, Vector2.Zero);
        var deselect = menu.SceneObject.AddComponent<Button>();
        deselect.TargetGraphic = menu;
        var menuRoot = UiFactory.CreateImage("MenuRoot", menu.Transform, new Color(0.08f, 0.09f, 0.13f, 0.98f), new Vector2(200f, 70f));
        // With the pivot at the middle of the right edge, the panel extends 200 units to the left
        // of the point it is placed on.
        menuRoot.RectTransform.Pivot = new Vector2(1f, 0.5f);
        var info = UIPopupTemplates.Btn("InfoButton", menuRoot.Transform, Localization.Text("Friend_Info"), Vector2.Zero, new Vector2(180f, 48f), HUDLobbyTemplate.PageButtonColor);
        popup._userSelectPopupView._root = menu.SceneObject;
        popup._userSelectPopupView._menuRoot = menuRoot.RectTransform;
        popup._userSelectPopupView._deselectButton = deselect;
        popup._userSelectPopupView._infoButton = info;
        // The sheet is the menu's root, so switching it off hides the panel and stops the click
        // catching at once.
        menu.SceneObject.SetActive(false);
        return popup.SceneObject;
    }

    private static UIWorldMapUserProfileCellView MapUserCell(Transform parent, float width, float height)
    {
        var row = UiFactory.CreateImage("User", parent, RowColor, new Vector2(width, height));
        // Gives the preferred size to a layout that arranges the scroll content, since the cell
        // itself sets no position.
        var element = row.SceneObject.AddComponent<LayoutElement>();
        element.PreferredHeight = height;
        element.PreferredWidth = width;
        var button = row.SceneObject.AddComponent<Button>();
        button.TargetGraphic = row;
        var activation = SelectedOverlay(row);
        // At 380 by 52 the picture is 42 wide and centred at -190 + 26 + 4 = -160. The name area
        // is 308 wide and starts at -120, to the right of it.
        var icon = UiFactory.CreateImage("Pfp", row.Transform, Color.White, new Vector2(height - 10f, height - 10f), new Vector2(-width * 0.5f + height * 0.5f + 4f, 0f));
        icon.RaycastTarget = false;
        // Hidden so that no white square shows while there is no picture.
        icon.SceneObject.SetActive(false);
        var nameRoot = UiFactory.CreateRect("NameRoot", row.Transform, new Vector2(width - height - 20f, height), new Vector2(height * 0.5f + 8f, 0f));
        var name = Text("Name", nameRoot.Transform, string.Empty, 22f, new Vector2(width - height - 20f, height - 8f), Vector2.Zero);
        var cached = row.SceneObject.AddComponent<UICachedObject>();
        cached.AddGroup(nameof(UIWorldMapUserProfileCellView.CachedObjectGroupKey.PFPIcon), icon);
        cached.AddGroup(nameof(UIWorldMapUserProfileCellView.CachedObjectGroupKey.NameRoot), nameRoot);
        cached.AddGroup(nameof(UIWorldMapUserProfileCellView.CachedObjectGroupKey.NameText), name);
        var cell = row.SceneObject.AddComponent<UIWorldMapUserProfileCellView>();
        cell._cachedObject = cached;
        cell._activation = activation;
        cell._button = button;
        row.SceneObject.SetActive(false);
        return cell;
    }
}
