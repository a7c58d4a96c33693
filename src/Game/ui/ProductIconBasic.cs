using Engine;
using Game.Core;

namespace Game.UI;

/// <summary>
/// A shop product tile: an item icon with a discount label and a purchase-limit area (current count, maximum,
/// refresh time). The screens show and hide the huds' roots and fill their texts. Main thread only.
/// </summary>
public sealed class ProductIconBasic : Component
{
    public RewardItemIconBasic? ItemIcon { get; set; }
    public ProductDiscountHud DiscountHud { get; set; } = new();
    public ProductLimitHud LimitHud { get; set; } = new();

    /// <summary>Whether the item icon's own button (the information popup) stays enabled (authoring data).</summary>
    public bool EnableRewardItemIconButton { get; set; }

    public override void OnCreate()
    {
        if (ItemIcon is not null) ItemIcon.SetEnableButton(EnableRewardItemIconButton);
    }

    /// <summary>A hud of the tile: its root object, shown or hidden by the screens.</summary>
    public class BaseHud
    {
        public SceneObject? Root { get; set; }

        public void SetActive(bool active) => OrvanUtility.SetActive(active, Root);

        protected static void Write(Label? label, string text)
        {
            if (label is not null) label.Text = text;
        }
    }

    /// <summary>The discount label.</summary>
    public sealed class ProductDiscountHud : BaseHud
    {
        public Label? DiscountText { get; set; }

        public void SetText(string text) => Write(DiscountText, text);
    }

    /// <summary>The purchase-limit area: the current count (a zero form of its own), the maximum and the refresh time.</summary>
    public sealed class ProductLimitHud : BaseHud
    {
        public Label? LimitTextCurrent { get; set; }
        public Label? LimitTextCurrentZero { get; set; }
        public Label? LimitTextMax { get; set; }
        public SceneObject? LimitRefreshTimeRoot { get; set; }
        public Label? LimitRefreshTimeText { get; set; }

        /// <summary>Shows the zero label for 0 and the current label otherwise, and writes the count into the current label.</summary>
        public void SetCurrentLimitText(int count)
        {
            OrvanUtility.SetActive(count == 0, LimitTextCurrentZero);
            OrvanUtility.SetActive(count != 0, LimitTextCurrent);
            Write(LimitTextCurrent, UIUtility.GetString(count));
        }

        public void SetCurrentLimitText(string text) => Write(LimitTextCurrent, text);

        public void SetMaxLimitText(int count) => Write(LimitTextMax, UIUtility.GetString(count));

        public void SetMaxLimitText(string text) => Write(LimitTextMax, text);

        public void SetActiveRefreshTime(bool isActive) => OrvanUtility.SetActive(isActive, LimitRefreshTimeRoot);

        /// <summary>Writes the time left (<paramref name="remainTime"/> in ticks) in its two largest units.</summary>
        public void SetRefreshTimeText(long remainTime)
        {
            if (LimitRefreshTimeText is not { } label) return;
            // Written through a span: the shop rewrites every limit once a second.
            Span<char> text = stackalloc char[64];
            int n = UIUtility.WriteLeftTimePair(TimeSpan.FromTicks(remainTime), text, 1, false);
            if (n >= 0) label.SetText(text[..n]);
            else label.Text = UIUtility.ToStringLeftTimePair(TimeSpan.FromTicks(remainTime), 1, false);
        }

        public void SetRefreshTimeText(string text) => Write(LimitRefreshTimeText, text);
    }
}
