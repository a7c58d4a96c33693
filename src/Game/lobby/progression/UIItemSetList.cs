using Engine;
using Game.UI;

namespace Game.Lobby.Progression;

/// <summary>
/// The icon list of a set popup (package contents, random box or spin outcomes): icons copied from a hidden template
/// under the list's content as needed and reused by later shows, one per entry with its chance mark, the surplus
/// hidden; the content's layout is rebuilt at once and the list starts at the top. Main thread only.
/// </summary>
public sealed class UIItemSetList
{
    private readonly List<RewardItemIconBasic> _icons = [];

    public ScrollRect? ScrollRect { get; set; }

    /// <summary>The icon copied for each entry (kept hidden).</summary>
    public RewardItemIconBasic? ItemTemplate { get; set; }

    public IReadOnlyList<RewardItemIconBasic> Icons => _icons;

    /// <summary>Makes an icon like the template under the list's content (the template's own copy when unset).</summary>
    public Func<Transform, RewardItemIconBasic>? ItemFactory { get; set; }

    public void HideTemplate()
    {
        if (ItemTemplate is not null) ItemTemplate.SceneObject.SetActive(false);
    }

    public void Draw(IReadOnlyList<SetEntry> entries)
    {
        var content = ScrollRect?.Content;
        int count = Math.Max(_icons.Count, entries.Count);
        for (int i = 0; i < count; i++)
        {
            if (i >= _icons.Count)
            {
                if (ItemTemplate is null || content is null) break;
                var made = ItemFactory?.Invoke(content.Transform)
                    ?? ObjectCopy.Instantiate(ItemTemplate.SceneObject, content.Transform, false).GetComponent<RewardItemIconBasic>()!;
                made.Transform.LocalScale = System.Numerics.Vector3.One;
                if (made.GetComponent<RectTransform>() is { } rect) rect.AnchoredPosition = System.Numerics.Vector2.Zero;
                _icons.Add(made);
            }
            var icon = _icons[i];
            if (i < entries.Count)
            {
                var entry = entries[i];
                icon.SceneObject.SetActive(true);
                icon.SetItem(entry.Item, entry.Count);
                icon.ActiveProbability(entry.Chance > 0f);
                if (entry.Chance > 0f) icon.SetProbabilityText(entry.Chance);
            }
            else icon.SceneObject.SetActive(false);
        }
        if (content is not null)
        {
            LayoutRebuilder.ForceRebuildLayoutImmediate(content);
            content.AnchoredPosition = System.Numerics.Vector2.Zero;
        }
    }
}
