using System.Numerics;
using Engine;
using Game.App;
using Game.Lobby.Shell;
using Game.UI;

namespace Game.Lobby.RaceEntry;

/// <summary>The waiting room's panel built by code: the title, the racers' rows on the left, the countdown, the driver and vehicle buttons and ready. Main thread.</summary>
public static class UIWaitingRoomPageViewTemplate
{
    public static readonly Vector2 RowSize = new(420f, 52f);

    public static SceneObject Build()
    {
        var rect = UiFactory.CreateRect("WaitingRoomPageView", null, new Vector2(1280f, 720f));
        var view = rect.SceneObject.AddComponent<UIWaitingRoomPageView>();
        var root = rect.Transform;
        var bar = UiFactory.CreateImage("TopBar", root, HUDLobbyTemplate.BarColor);
        bar.RectTransform.Set(new Vector2(0f, 1f), Vector2.One, new Vector2(0.5f, 1f), Vector2.Zero, new Vector2(0f, 70f));
        var title = UiFactory.CreateLabel("Title", bar.Transform, Localization.Text("WaitingRoom_Title"), 30f, TextAnchor.MiddleLeft, new Vector2(600f, 56f));
        title.RectTransform.Set(new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(24f, 0f), new Vector2(600f, 56f));

        var list = UiFactory.CreateImage("Racers", root, UICustomRacePageViewTemplate.PanelColor, new Vector2(RowSize.X + 20f, 480f));
        list.RectTransform.Set(new Vector2(0f, 1f), new Vector2(0f, 1f), new Vector2(0f, 1f), new Vector2(16f, -86f), new Vector2(RowSize.X + 20f, 480f));
        var layout = list.SceneObject.AddComponent<VerticalLayoutGroup>();
        layout.Spacing = 6f;
        layout.ChildAlignment = TextAnchor.UpperCenter;
        view._rowRoot = list.Transform;
        view._makeRow = Row;

        var timer = UiFactory.CreateLabel("Timer", root, string.Empty, 80f, TextAnchor.MiddleCenter, new Vector2(220f, 110f));
        timer.RectTransform.Set(new Vector2(1f, 1f), new Vector2(1f, 1f), new Vector2(1f, 1f), new Vector2(-40f, -90f), new Vector2(220f, 110f));
        timer.Color = new Color(1f, 0.9f, 0.3f);
        view._timerText = timer;
        var caption = UiFactory.CreateLabel("TimerCaption", root, Localization.Text("WaitingRoom_Countdown"), 18f, TextAnchor.MiddleCenter, new Vector2(220f, 28f));
        caption.RectTransform.Set(new Vector2(1f, 1f), new Vector2(1f, 1f), new Vector2(1f, 1f), new Vector2(-40f, -200f), new Vector2(220f, 28f));
        var anim = timer.SceneObject.AddComponent<ClipAnimation>();
        anim.PlayAutomatically = false;
        var pulse = new AnimationClip("CountDown", 0.5f);
        pulse.SetCurve(string.Empty, AnimatedProperty.LocalScaleX, KeyframeCurve.Linear(0f, 1.3f, 0.5f, 1f));
        pulse.SetCurve(string.Empty, AnimatedProperty.LocalScaleY, KeyframeCurve.Linear(0f, 1.3f, 0.5f, 1f));
        anim.AddClip(pulse);
        view._countDownAnim = anim;

        view._vehicleBtn = Bottom(root, "VehicleChange", "CustomRace_Vehicle_Change", new Vector2(16f, 24f), HUDLobbyTemplate.PageButtonColor, new Vector2(0f, 0f));
        view._driverBtn = Bottom(root, "DriverChange", "CustomRace_Driver_Change", new Vector2(186f, 24f), HUDLobbyTemplate.PageButtonColor, new Vector2(0f, 0f));
        view._readyBtn = Bottom(root, "ReadyButton", "CustomRace_Ready", new Vector2(-20f, 24f), UICustomRacePageViewTemplate.ReadyColor * 0.75f, new Vector2(1f, 0f), new Vector2(240f, 70f));
        foreach (var button in new[] { view._vehicleBtn, view._driverBtn, view._readyBtn }) UIPopupTemplates.Activation(button);
        return rect.SceneObject;
    }

    private static Button Bottom(Transform root, string name, string key, Vector2 at, Color color, Vector2 anchor, Vector2? size = null)
    {
        var s = size ?? new Vector2(160f, 52f);
        var button = UiFactory.CreateButton(name, root, Localization.Text(key), s, color);
        button.RectTransform.Set(anchor, anchor, anchor, at, s);
        return button;
    }

    private static UIWaitingRoomRow Row(Transform parent)
    {
        var bg = UiFactory.CreateImage("Row", parent, UICustomRacePageViewTemplate.SoloColor, RowSize);
        var row = bg.SceneObject.AddComponent<UIWaitingRoomRow>();
        var me = UiFactory.CreateImage("Me", bg.Transform, new Color(0.98f, 0.85f, 0.3f), new Vector2(6f, RowSize.Y));
        me.RectTransform.Set(Vector2.Zero, new Vector2(0f, 1f), new Vector2(0f, 0.5f), Vector2.Zero, new Vector2(6f, 0f));
        row._me = me.SceneObject;
        row._name = UiFactory.CreateLabel("Name", bg.Transform, string.Empty, 20f, TextAnchor.MiddleLeft, new Vector2(180f, 40f));
        row._name.RectTransform.Set(new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(16f, 0f), new Vector2(180f, 40f));
        row._vehicle = UiFactory.CreateLabel("Vehicle", bg.Transform, string.Empty, 17f, TextAnchor.MiddleLeft, new Vector2(150f, 40f));
        row._vehicle.RectTransform.Set(new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(200f, 0f), new Vector2(150f, 40f));
        row._vehicle.Color = new Color(0.75f, 0.8f, 0.9f);
        var ready = UiFactory.CreateImage("Ready", bg.Transform, UICustomRacePageViewTemplate.ReadyColor, new Vector2(60f, 22f));
        ready.RectTransform.Set(new Vector2(1f, 0.5f), new Vector2(1f, 0.5f), new Vector2(1f, 0.5f), new Vector2(-10f, 0f), new Vector2(60f, 22f));
        var text = UiFactory.CreateLabel("Text", ready.Transform, Localization.Text("CustomRace_Ready_Mark"), 13f);
        text.Color = new Color(0.05f, 0.2f, 0.05f);
        text.RectTransform.Set(Vector2.Zero, Vector2.One, new Vector2(0.5f), Vector2.Zero, Vector2.Zero);
        row._ready = ready.SceneObject;
        ready.SceneObject.SetActive(false);
        return row;
    }
}
