using System.Numerics;
using Engine;
using Game.App;
using Game.Lobby.Social;
using Kind = Game.UI.UIChatCellView.ChatType;

namespace Game.UI;

/// <summary>
/// The chat list's assets built by code: a masked vertical scroll view with a hidden pool holder, and the message cell
/// with its four layouts (the player's own message on the right, another player's with picture and name on the left,
/// a notice and a system line centred), each a vertical layout that the cell measures.
/// </summary>
public static class UIChatTemplates
{
    public static readonly Color MyBubble = new(0.2f, 0.42f, 0.7f, 0.95f);
    public static readonly Color OtherBubble = new(0.2f, 0.23f, 0.28f, 0.95f);
    public static readonly Color NoticeBubble = new(0.55f, 0.42f, 0.1f, 0.95f);
    public static readonly Color SystemText = new(0.7f, 0.72f, 0.76f);

    /// <summary>
    /// A list of <paramref name="size"/> under <paramref name="parent"/> for <paramref name="chatType"/>, with its cells
    /// made by <see cref="CreateChatCell"/>; the caller calls <see cref="UIChatScroller.Init"/>.
    /// </summary>
    public static UIChatScroller CreateChatList(string name, Transform? parent, Vector2 size, TextChatType chatType)
    {
        var scroll = UIListTemplates.CreateMaskedScrollView(name, parent, size);
        var background = scroll.SceneObject;
        background.SetActive(false);
        scroll.Horizontal = false;
        var pool = UiFactory.CreateRect("Pool", background.Transform);
        var list = background.AddComponent<UIChatScroller>();
        list.ChatType = chatType;
        list.PoolRoot = pool.Transform;
        list.PaddingTop = 8f;
        list.PaddingBottom = 8f;
        list.Spacing = 6f;
        float width = size.X;
        list.CellTemplate = holder => CreateChatCell(holder, width);
        background.SetActive(true);
        return list;
    }

    /// <summary>One message cell of <paramref name="width"/>, anchored at the top of its parent and stretched across it.</summary>
    public static UIChatCellView CreateChatCell(Transform? parent, float width)
    {
        var cell = UiFactory.CreateRect("ChatCell", parent, new Vector2(width, 40f));
        cell.Set(new Vector2(0f, 1f), Vector2.One, new Vector2(0.5f, 1f), Vector2.Zero, new Vector2(0f, 40f));
        var view = cell.SceneObject.AddComponent<UIChatCellView>();
        view.ChatItems[(int)Kind.My] = Layout(cell.Transform, Kind.My, MyBubble, new RectOffset(width * 0.3f, 12f, 6f, 8f), TextAnchor.UpperRight, withName: false, withPicture: false);
        view.ChatItems[(int)Kind.Other] = Layout(cell.Transform, Kind.Other, OtherBubble, new RectOffset(64f, width * 0.2f, 6f, 8f), TextAnchor.UpperLeft, withName: true, withPicture: true);
        view.ChatItems[(int)Kind.Notice] = Layout(cell.Transform, Kind.Notice, NoticeBubble, new RectOffset(24f, 24f, 6f, 8f), TextAnchor.UpperCenter, withName: false, withPicture: false, tag: "Chat_Notice_Title");
        view.ChatItems[(int)Kind.System] = Layout(cell.Transform, Kind.System, new Color(0f, 0f, 0f, 0f), new RectOffset(24f, 24f, 2f, 2f), TextAnchor.UpperCenter, withName: false, withPicture: false, tag: "Chat_System_Title");
        foreach (var item in view.ChatItems) item!.Root!.SetActive(false);
        return view;
    }

    private static UIChatCellView.ChatItem Layout(Transform cell, Kind kind, Color bubble, RectOffset padding, TextAnchor align,
        bool withName, bool withPicture, string? tag = null)
    {
        var root = UiFactory.CreateImage(kind.ToString(), cell, bubble);
        root.RaycastTarget = false;
        root.RectTransform.Set(new Vector2(0f, 1f), Vector2.One, new Vector2(0.5f, 1f), Vector2.Zero, new Vector2(0f, 40f));
        var group = root.SceneObject.AddComponent<VerticalLayoutGroup>();
        group.Padding = padding;
        group.Spacing = 2f;
        group.ChildControlWidth = true;
        group.ChildControlHeight = true;
        group.ChildForceExpandWidth = true;
        group.ChildForceExpandHeight = false;
        var item = new UIChatCellView.ChatItem { Root = root.SceneObject };
        var textColor = kind == Kind.System ? SystemText : Color.White;

        // The header row: name (others only) or the layout's tag, and the time.
        var header = UiFactory.CreateRect("Header", root.Transform, new Vector2(100f, 20f));
        var headerSize = header.SceneObject.AddComponent<LayoutElement>();
        headerSize.PreferredHeight = 20f;
        headerSize.MinHeight = 20f;
        var time = UiFactory.CreateLabel("Time", header.Transform, string.Empty, 13f, kind == Kind.My ? TextAnchor.MiddleRight : TextAnchor.MiddleLeft);
        time.Color = new Color(0.8f, 0.82f, 0.86f);
        time.RectTransform.Set(Vector2.Zero, Vector2.One, new Vector2(0.5f), Vector2.Zero, Vector2.Zero);
        item.TextTime = time;
        if (withName || tag is not null)
        {
            var title = UiFactory.CreateLabel(withName ? "Name" : "Tag", header.Transform, tag is null ? string.Empty : Localization.Text(tag), 15f, TextAnchor.MiddleLeft);
            title.Color = withName ? new Color(1f, 0.85f, 0.45f) : textColor;
            title.RectTransform.Set(Vector2.Zero, Vector2.One, new Vector2(0.5f), Vector2.Zero, Vector2.Zero);
            if (withName) item.TextName = title;
            time.Alignment = TextAnchor.MiddleRight;
        }

        var message = UiFactory.CreateLabel("Message", root.Transform, string.Empty, kind == Kind.System ? 14f : 17f, align);
        message.HorizontalOverflow = HorizontalWrapMode.Wrap;
        message.Color = textColor;
        item.TextMessage = message;

        if (withPicture)
        {
            var picture = UiFactory.CreateImage("Picture", root.Transform, new Color(0.85f, 0.87f, 0.9f), new Vector2(44f, 44f));
            picture.RectTransform.Set(new Vector2(0f, 1f), new Vector2(0f, 1f), new Vector2(0f, 1f), new Vector2(10f, -6f), new Vector2(44f, 44f));
            picture.SceneObject.AddComponent<LayoutElement>().IgnoreLayout = true;
            picture.RaycastTarget = false;
            item.Pfp = picture;
            root.SceneObject.AddComponent<LayoutElement>().MinHeight = 56f;
        }
        return item;
    }
}
