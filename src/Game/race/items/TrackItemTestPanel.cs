using System.Numerics;
using Engine;

namespace Game.Race.Items;

/// <summary>
/// Places the item test panel on a canvas of its own at the right edge: the give dropdown and button, the hit dropdown
/// and button, and the panel's logic (<see cref="TrackItemTestUI"/>), which the race test scene finds and initialises
/// once the race's tables and racers exist. Part of a test track scene's content; main thread.
/// </summary>
public static class TrackItemTestPanel
{
    public const string CanvasName = "ItemTestCanvas";

    /// <summary>Builds the panel into the active scene; its logic component is returned (not initialised yet).</summary>
    public static TrackItemTestUI Build(int sortingOrder = 40)
    {
        var canvas = UiFactory.CreateCanvas(CanvasName, sortingOrder);
        var root = UiFactory.CreateRect("ItemTestPanel", canvas.Transform, new Vector2(230f, 200f));
        root.AnchorMin = root.AnchorMax = new Vector2(1f, 0.5f);
        root.Pivot = new Vector2(1f, 0.5f);
        root.AnchoredPosition = new Vector2(-10f, 40f);
        UiFactory.CreateImage("Back", root.Transform, new Color(0f, 0f, 0f, 0.45f), new Vector2(230f, 200f));
        UiFactory.CreateLabel("Title", root.Transform, "Item test", 18f, TextAnchor.MiddleCenter, new Vector2(220f, 24f)).RectTransform.AnchoredPosition = new Vector2(0f, 84f);
        var ui = root.SceneObject.AddComponent<TrackItemTestUI>();
        ui.GetItemDropdown = UiFactory.CreateDropdown("GetItem", root.Transform, [], new Vector2(210f, 30f));
        ui.GetItemDropdown.RectTransform().AnchoredPosition = new Vector2(0f, 50f);
        ui.GetItemBtn = UiFactory.CreateButton("Get", root.Transform, "GET", new Vector2(210f, 30f), new Color(0.2f, 0.5f, 0.3f, 0.9f));
        ui.GetItemBtn.RectTransform().AnchoredPosition = new Vector2(0f, 14f);
        ui.HitItemDropdown = UiFactory.CreateDropdown("HitItem", root.Transform, [], new Vector2(210f, 30f));
        ui.HitItemDropdown.RectTransform().AnchoredPosition = new Vector2(0f, -30f);
        ui.HitItemBtn = UiFactory.CreateButton("Hit", root.Transform, "HIT", new Vector2(210f, 30f), new Color(0.6f, 0.2f, 0.2f, 0.9f));
        ui.HitItemBtn.RectTransform().AnchoredPosition = new Vector2(0f, -66f);
        return ui;
    }

    private static RectTransform RectTransform(this Component c) => Engine.RectTransform.Of(c.SceneObject);
}
