using System.Numerics;
using Engine;
using Game.App;
using Game.Lobby.Shell;
using Game.UI;

namespace Game.Lobby.RaceEntry;

/// <summary>
/// The voice buttons of the race rooms (the custom room and the waiting room) built by code: a button with a caption,
/// one picture per voice state (mute, all, team, on) in one cached group and a selected mark, and its chooser of all,
/// team and off above it, hidden. Main thread.
/// </summary>
public static class RoomVoiceButtonTemplate
{
    private static readonly string[] StateKeys = ["CustomRace_Voice_Off", "CustomRace_Voice_All", "CustomRace_Voice_Team", "CustomRace_Voice_On"];
    private static readonly Color[] StateColors = [new(0.6f, 0.3f, 0.3f), new(0.35f, 0.8f, 0.45f), new(0.35f, 0.55f, 0.95f), new(0.35f, 0.8f, 0.45f)];

    /// <summary>
    /// One voice button at <paramref name="x"/> on <paramref name="bar"/>; its pictures form the cached group
    /// <paramref name="group"/> and the chooser's buttons, indexed and named by <typeparamref name="TState"/>, stand
    /// in the order all, team, off.
    /// </summary>
    public static (UICachedObject, Button, UIObjectActivation, SceneObject, Button?[]) Build<TState>(Transform bar, string name, string key, float x, string group)
        where TState : struct, Enum
    {
        var button = UiFactory.CreateButton(name + "Button", bar, string.Empty, new Vector2(150f, 100f), new Color(0.16f, 0.2f, 0.28f));
        button.RectTransform.Set(Vector2.Zero, Vector2.Zero, Vector2.Zero, new Vector2(x, 10f), new Vector2(150f, 100f));
        var caption = UiFactory.CreateLabel("Caption", button.Transform, Localization.Text(key), 16f, TextAnchor.MiddleCenter, new Vector2(150f, 24f));
        caption.RectTransform.Set(new Vector2(0f, 1f), Vector2.One, new Vector2(0.5f, 1f), new Vector2(0f, -4f), new Vector2(0f, 24f));
        var pictures = new Component[StateKeys.Length];
        for (int i = 0; i < StateKeys.Length; i++)
        {
            var picture = UiFactory.CreateLabel("State" + i, button.Transform, Localization.Text(StateKeys[i]), 22f, TextAnchor.MiddleCenter, new Vector2(150f, 50f));
            picture.RectTransform.Set(new Vector2(0.5f), new Vector2(0.5f), new Vector2(0.5f), new Vector2(0f, -12f), new Vector2(150f, 50f));
            picture.Color = StateColors[i];
            pictures[i] = picture;
        }
        var cached = button.SceneObject.AddComponent<UICachedObject>();
        cached.AddGroup(group, pictures);
        var activation = button.SceneObject.AddComponent<UIObjectActivation>();
        var selected = UiFactory.CreateImage("@Selected", button.Transform, new Color(0.35f, 0.8f, 0.45f));
        selected.RectTransform.Set(Vector2.Zero, new Vector2(1f, 0f), new Vector2(0.5f, 0f), Vector2.Zero, new Vector2(0f, 5f));
        selected.RaycastTarget = false;
        selected.SceneObject.SetActive(false);
        activation.SelectedObject = selected.SceneObject;
        activation.IsSingleState = false;

        var chooser = UiFactory.CreateImage(name + "Chooser", bar, new Color(0.06f, 0.08f, 0.12f, 0.96f), new Vector2(150f, 150f));
        chooser.RectTransform.Set(Vector2.Zero, Vector2.Zero, Vector2.Zero, new Vector2(x, 116f), new Vector2(150f, 150f));
        chooser.SceneObject.AddComponent<Canvas>().OverrideSorting = true;
        chooser.SceneObject.AddComponent<GraphicRaycaster>();
        var layout = chooser.SceneObject.AddComponent<VerticalLayoutGroup>();
        layout.Spacing = 4f;
        layout.ChildAlignment = TextAnchor.MiddleCenter;
        var choices = new Button?[3];
        foreach (var i in new[] { 1, 2, 0 })
            choices[i] = UiFactory.CreateButton(Enum.ToObject(typeof(TState), i).ToString()!, chooser.Transform, Localization.Text(StateKeys[i]), new Vector2(140f, 42f), HUDLobbyTemplate.PageButtonColor);
        chooser.SceneObject.SetActive(false);
        return (cached, button, activation, chooser.SceneObject, choices);
    }
}
