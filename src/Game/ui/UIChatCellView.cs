using Engine;
using Game.Core;

namespace Game.UI;

/// <summary>
/// One message cell of a <see cref="UIChatScroller"/>: one layout per <see cref="ChatType"/> (indexed by its value),
/// of which the data's is shown, filled and measured; the cell takes that layout's height. Main thread only.
/// </summary>
public sealed partial class UIChatCellView : RecyclingCellView
{
    public enum ChatType
    {
        My = 0,
        Other = 1,
        Notice = 2,
        System = 3,
    }

    private UIChatScroller.ChatData? _chatData;
    private float _cellHeight;

    /// <summary>The layouts, one per chat type in value order (authoring data); a missing one shows nothing.</summary>
    public ChatItem?[] ChatItems { get; set; } = new ChatItem?[4];

    /// <summary>The list's picture cache (set by the list that holds the cell).</summary>
    public ChatProfileIconCache? ProfileIcons { get; set; }

    public float CellHeight => _cellHeight;

    public UIChatScroller.ChatData? Data => _chatData;

    /// <summary>The data's index, -1 without data.</summary>
    public int Index => _chatData?.index ?? -1;

    /// <summary>The data's top, 0 without data.</summary>
    public float PositionY => _chatData?.positionY ?? 0f;

    public RectTransform RectTransform => GetComponent<RectTransform>()!;

    /// <summary>Shows the data's layout only, fills and measures it, and moves the cell to the data's top; none only forgets the data.</summary>
    public void SetData(UIChatScroller.ChatData? data)
    {
        _chatData = data;
        if (data is null) return;
        for (int i = 0; i < ChatItems.Length; i++)
        {
            if (ChatItems[i]?.Root is { } root) OrvanUtility.SetActive(i == (int)data.chatType, root);
        }
        if ((uint)data.chatType < (uint)ChatItems.Length && ChatItems[(int)data.chatType] is { } item)
            item.SetChat(data.senderName, data.message, data.TimeText, data.pfpSN, ProfileIcons);
        ResetCellHeight();
        SetPositionY(data.positionY);
    }

    /// <summary>Places the cell's top at <paramref name="y"/> in content coordinates (0 or negative, growing downwards).</summary>
    public void SetPositionY(float y)
    {
        var rect = RectTransform;
        var p = rect.AnchoredPosition;
        if (p.Y != y) rect.AnchoredPosition = p with { Y = y };
    }

    /// <summary>Lays the first active layout out at once and gives the cell its height.</summary>
    public void ResetCellHeight()
    {
        foreach (var item in ChatItems)
        {
            if (item?.Root is not { ActiveSelf: true } root) continue;
            var rootRect = root.GetComponent<RectTransform>()!;
            LayoutRebuilder.ForceRebuildLayoutImmediate(rootRect);
            _cellHeight = LayoutRebuilder.GetPreferredSize(rootRect, 1);
            if (rootRect.SizeDelta.Y != _cellHeight) rootRect.SizeDelta = rootRect.SizeDelta with { Y = _cellHeight };
            var rect = RectTransform;
            if (rect.SizeDelta.Y != _cellHeight) rect.SizeDelta = rect.SizeDelta with { Y = _cellHeight };
            return;
        }
    }

    public override void RefreshCellView() => SetData(_chatData);
}
