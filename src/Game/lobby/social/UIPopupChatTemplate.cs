/*
 * Builds the chat popup's object tree in code and hands its parts to UIPopupChat.
 * RegisterTemplates passes Build to the asset registry under the popup's address, and Build makes
 * the frame and tabs first, then one view per TextChatType value. Both view builders start from
 * ViewRoot and finish with InputRow, so the friends view differs in what lies between: a friend
 * list and a narrower conversation. Tabs, Views, TabKeys and TextChatType are matched by index
 * alone, so their orders must stay the same. Positions are worked out from the centre of the
 * parent, which is why half sizes recur.
 */
using System.Numerics;
using Engine;
using Game.App;
using Game.UI;

namespace Game.Lobby.Social;

/// <summary>
/// The chat popup's asset built by code under the popup folder: a dimmed backdrop, the body with its title and close
/// button, the row of six tabs (each with a new-message mark), and the six views: the channel views with their chat
/// list, input and send button, and the friends view with its friend list on the left and the conversation on the
/// right. Each view fades in and out with the two named clips. Main thread.
/// </summary>
public static class UIPopupChatTemplate
{
    public static readonly Vector2 BodySize = new(1100f, 650f);
    /// <summary>
    /// Leaves 20 units of the body free on each side: (1100 - 1060) / 2. The lists, the input rows
    /// and the chat cell width are derived from this size.
    /// </summary>
    public static readonly Vector2 ViewSize = new(1060f, 500f);
    public const float FriendListWidth = 300f;
    public const float FriendRowHeight = 64f;
    public const float ClipSeconds = 0.15f;

    public static readonly Color TabColor = new(0.2f, 0.24f, 0.32f);
    public static readonly Color TabSelectedColor = new(0.22f, 0.45f, 0.78f);
    public static readonly Color MarkColor = new(0.9f, 0.2f, 0.2f);
    public static readonly Color SendColor = new(0.2f, 0.55f, 0.3f);

    /// <summary>The tab captions' keys, in <see cref="TextChatType"/> order.</summary>
    public static readonly string[] TabKeys =
        ["Chat_Tab_System", "Chat_Tab_Lobby", "Chat_Tab_Friends", "Chat_Tab_Party", "Chat_Tab_GameRoom", "Chat_Tab_Team"];

    /// <summary>
    /// Passes Build as a method without running it here. The HasTemplate test makes a repeated call
    /// harmless, because an address already registered is left alone.
    /// </summary>
    public static void RegisterTemplates()
    {
        var address = UIPopupTemplates.Folder + nameof(UIPopupChat);
        if (!Assets.HasTemplate(address)) Assets.RegisterTemplate(address, Build);
    }

    /// <summary>
    /// Returns the popup's scene object with its fields filled in. CellPrefab, Tabs and the
    /// new-message marks are set before the views are built, and the popup's Tabs and Views must
    /// already have a slot for each tab index.
    /// </summary>
    public static SceneObject Build()
    {
        var popup = UIPopupTemplates.Root<UIPopupChat>(out var root, UIPopupBase.EPopupFlag.EnableDeviceEscape);
        var body = UIPopupTemplates.DimmedBody(root, BodySize, "Backdrop");
        UIPopupTemplates.Text("Title", body, Localization.Text("Chat_Popup_Title"), 30f, new Vector2(400f, 44f),
            new Vector2(-BodySize.X * 0.5f + 220f, BodySize.Y * 0.5f - 36f), TextAnchor.MiddleLeft);
        popup.BtnBaseClose = UIPopupTemplates.Btn("Close", body, "X", new Vector2(BodySize.X * 0.5f - 32f, BodySize.Y * 0.5f - 32f),
            new Vector2(40f, 40f), new Color(0.55f, 0.15f, 0.15f));
        // Chat cells are 20 units narrower than the list, 1040 of 1060. The channel lists go
        // through this delegate; the friends conversation has its own, for its smaller width.
        popup.CellPrefab = holder => UIChatTemplates.CreateChatCell(holder, ViewSize.X - 20f);

        const float tabWidth = 168f, tabGap = 8f;
        // Centre of the first tab, so that the row as a whole is centred. With six tabs the row is
        // 6 * 168 + 5 * 8 = 1048 wide, so it begins at -524 and the first centre is -440; the next
        // follow at steps of 176, up to 440.
        float tabStart = -(UIPopupChat.TabCount * tabWidth + (UIPopupChat.TabCount - 1) * tabGap) * 0.5f + tabWidth * 0.5f;
        for (int i = 0; i < UIPopupChat.TabCount; i++)
        {
            var (tab, activation) = UISettingTemplates.StateButton("Tab" + i, body, Localization.Text(TabKeys[i]), new Vector2(tabWidth, 48f), TabColor, TabSelectedColor);
            tab.RectTransform.AnchoredPosition = new Vector2(tabStart + i * (tabWidth + tabGap), BodySize.Y * 0.5f - 96f);
            popup.Tabs[i] = activation;
            var mark = UiFactory.CreateImage("NewMark", tab.Transform, MarkColor, new Vector2(14f, 14f));
            // Anchored to the tab's top right corner and moved 10 units inward on both axes, so
            // the mark keeps its place if the tab's size changes.
            mark.RectTransform.Set(Vector2.One, Vector2.One, new Vector2(0.5f), new Vector2(-10f, -10f), new Vector2(14f, 14f));
            // The mark takes no pointer hits, so a press on it still counts for the tab below.
            mark.RaycastTarget = false;
            mark.SceneObject.SetActive(false);
            popup.Views[i].newMark = mark.SceneObject;
        }

        // Shifted 60 down to clear the tabs: the area spans y from 190 to -310, while the tabs'
        // lower edge is at 205 and the body's at -325, leaving 15 units above and below.
        var area = UiFactory.CreateRect("Views", body, ViewSize, new Vector2(0f, -60f));
        for (int i = 0; i < UIPopupChat.TabCount; i++)
        {
            var type = (TextChatType)i;
            if (type == TextChatType.Friends) BuildFriendsView(popup, area.Transform);
            else BuildChannelView(popup, area.Transform, type);
        }
        return popup.SceneObject;
    }

    /// <summary>
    /// Makes the common base of a view and stores its root and animation in the given ChatView. The
    /// root is left inactive, so nothing shows until the popup activates a view.
    /// </summary>
    private static RectTransform ViewRoot(UIPopupChat.ChatView view, Transform parent, string name)
    {
        var root = UiFactory.CreateRect(name, parent, ViewSize);
        // The two clips animate the alpha of this CanvasGroup, which fades the whole view at once;
        // without the component the curves have nothing to drive.
        root.SceneObject.AddComponent<CanvasGroup>();
        var anim = root.SceneObject.AddComponent<ClipAnimation>();
        // The clips are meant to be started by name, so none may run by itself when the root is
        // activated.
        anim.PlayAutomatically = false;
        var appear = new AnimationClip(UIPopupChat.OPEN_ANI_NAME, ClipSeconds);
        appear.SetCurve(string.Empty, "CanvasGroup.alpha", KeyframeCurve.Linear(0f, 0f, ClipSeconds, 1f));
        var disappear = new AnimationClip(UIPopupChat.HIDE_ANI_NAME, ClipSeconds);
        disappear.SetCurve(string.Empty, "CanvasGroup.alpha", KeyframeCurve.Linear(0f, 1f, ClipSeconds, 0f));
        anim.AddClip(appear);
        anim.AddClip(disappear);
        view.root = root.SceneObject;
        view.anim = anim;
        root.SceneObject.SetActive(false);
        return root;
    }

    /// <summary>A list over the input row: the input on the left of <paramref name="width"/>, the send button on its right.</summary>
    private static void InputRow(UIPopupChat.ChatView view, Transform parent, float left, float width)
    {
        // Places the row along the view's bottom edge, from left to left + width. For a channel
        // view, left -530 and width 1060 give an input of 920 centred at -70, which ends at 390;
        // the send button is centred at 465 and begins at 400, which is the gap of 10. The friends
        // view passes -218 and 748, so its input shrinks to 608 while the button stays at 465.
        const float sendWidth = 130f, height = 50f, gap = 10f;
        float y = -ViewSize.Y * 0.5f + height * 0.5f;
        float inputWidth = width - sendWidth - gap;
        var input = UiFactory.CreateInputField("Input", parent, Localization.Text("Chat_Input_Placeholder"), new Vector2(inputWidth, height));
        input.RectTransform.AnchoredPosition = new Vector2(left + inputWidth * 0.5f, y);
        input.CharacterLimit = 200;
        view.Input = input;
        var send = UIPopupTemplates.Btn("Send", parent, Localization.Text("Chat_Send"), new Vector2(left + width - sendWidth * 0.5f, y),
            new Vector2(sendWidth, height), SendColor);
        view.EnterBtn = send;
    }

    private static void BuildChannelView(UIPopupChat popup, Transform parent, TextChatType type)
    {
        var view = popup.Views[(int)type];
        var root = ViewRoot(view, parent, type + "View");
        // The 62 units taken off hold the input row of 50 and a space of 12. The list is 438 high
        // and is raised by 31 below, so its top meets the view's top.
        var listSize = new Vector2(ViewSize.X, ViewSize.Y - 62f);
        var list = UIChatTemplates.CreateChatList("List", root.Transform, listSize, type);
        // CellPrefab is read when a cell is made, not now, so a delegate assigned to the popup
        // later is used for cells made after that. It must not be null by then.
        list.CellTemplate = holder => popup.CellPrefab!(holder);
        list.GetComponent<RectTransform>()!.AnchoredPosition = new Vector2(0f, (ViewSize.Y - listSize.Y) * 0.5f);
        view.scroller = list;
        if (type == TextChatType.System)
        {
            var hint = UiFactory.CreateLabel("Hint", list.Transform, Localization.Text("Chat_System_Empty"), 20f, TextAnchor.MiddleCenter, new Vector2(700f, 40f));
            hint.Color = UIChatTemplates.SystemText;
            // Lets presses and drags over the hint reach the list beneath it.
            hint.RaycastTarget = false;
        }
        InputRow(view, root.Transform, -ViewSize.X * 0.5f, ViewSize.X);
    }

    private static void BuildFriendsView(UIPopupChat popup, Transform parent)
    {
        var view = popup.Views[(int)TextChatType.Friends];
        var root = ViewRoot(view, parent, "FriendsView");
        var area = root.SceneObject.AddComponent<UIPopupChat.FriendsArea>();
        popup.Friends = area;

        var friends = UIListTemplates.CreateList("Friends", root.Transform, new Vector2(FriendListWidth, ViewSize.Y));
        friends.GetComponent<RectTransform>()!.AnchoredPosition = new Vector2(-ViewSize.X * 0.5f + FriendListWidth * 0.5f, 0f);
        friends.Spacing = 4f;
        friends.Padding = 6f;
        // Rows come from the same builder as the template row below, so both have the same size
        // and parts.
        friends.CellFactory = (_, holder) => BuildFriendCell(holder);
        area.FriendsScroller = friends;
        // The template row sits under an inactive holder, so it can serve as CellView without
        // being seen itself.
        var holder = UiFactory.CreateRect("RowTemplate", root.Transform);
        holder.SceneObject.SetActive(false);
        area.CellView = BuildFriendCell(holder.Transform);

        // The conversation takes what the friend list leaves, after a space of 12: the left edge
        // is -530 + 300 + 12 = -218 and the width 530 + 218 = 748.
        float talkLeft = -ViewSize.X * 0.5f + FriendListWidth + 12f;
        float talkWidth = ViewSize.X * 0.5f - talkLeft;
        var listSize = new Vector2(talkWidth, ViewSize.Y - 62f);
        var list = UIChatTemplates.CreateChatList("Conversation", root.Transform, listSize, TextChatType.Friends);
        // Cells follow the conversation's width, 728 here; the popup's CellPrefab would make them
        // 1040 wide and overrun the list.
        list.CellTemplate = holder => UIChatTemplates.CreateChatCell(holder, talkWidth - 20f);
        list.GetComponent<RectTransform>()!.AnchoredPosition = new Vector2(talkLeft + talkWidth * 0.5f, (ViewSize.Y - listSize.Y) * 0.5f);
        area.ChatScroller = list;
        var hint = UiFactory.CreateLabel("ChooseHint", list.Transform, Localization.Text("Chat_Friends_Choose"), 20f, TextAnchor.MiddleCenter, new Vector2(talkWidth - 40f, 40f));
        hint.Color = UIChatTemplates.SystemText;
        hint.RaycastTarget = false;
        // Handed to the area so that the hint can be switched on and off from there.
        area.ChooseHint = hint.SceneObject;
        InputRow(view, root.Transform, talkLeft, talkWidth);
    }

    /// <summary>A friend row: the state faces, the picture, the nickname and the new-message mark.</summary>
    public static UIChatFriendCellView BuildFriendCell(Transform parent)
    {
        // The row is 12 narrower than the list, which matches the padding of 6 on both sides. In
        // its 288 units the picture covers 10 to 58, the name 70 to 260 and the mark 263 to 277,
        // so a change to one width has to be checked against the others.
        var (button, activation) = UISettingTemplates.StateButton("FriendRow", parent, string.Empty, new Vector2(FriendListWidth - 12f, FriendRowHeight), TabColor, TabSelectedColor);
        var picture = UiFactory.CreateImage("Picture", button.Transform, new Color(0.85f, 0.87f, 0.9f), new Vector2(48f, 48f));
        picture.RectTransform.Set(new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(10f, 0f), new Vector2(48f, 48f));
        picture.RaycastTarget = false;
        var name = UiFactory.CreateLabel("Name", button.Transform, string.Empty, 20f, TextAnchor.MiddleLeft, new Vector2(FriendListWidth - 110f, 40f));
        name.RectTransform.Set(new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(70f, 0f), new Vector2(FriendListWidth - 110f, 40f));
        name.RaycastTarget = false;
        var mark = UiFactory.CreateImage("NewMark", button.Transform, MarkColor, new Vector2(14f, 14f));
        mark.RectTransform.Set(new Vector2(1f, 0.5f), new Vector2(1f, 0.5f), new Vector2(0.5f), new Vector2(-18f, 0f), new Vector2(14f, 14f));
        mark.RaycastTarget = false;
        mark.SceneObject.SetActive(false);
        var cell = button.SceneObject.AddComponent<UIChatFriendCellView>();
        cell.PfpIcon = [picture];
        cell.TextName = [name];
        cell.NewMark = mark.SceneObject;
        _ = activation;
        return cell;
    }
}
