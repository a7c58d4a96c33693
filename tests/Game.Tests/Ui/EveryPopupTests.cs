using System.Numerics;
using System.Reflection;
using Engine;
using Game.App;
using Game.Race.Session;
using Game.UI;

namespace Game.Tests.Ui;

/// <summary>
/// Every popup the game registers, opened, hidden and pressed on as the player does: once hidden (its close
/// animation playing or over) nothing of it takes a press or the focus, and opened again it is in sight where it
/// was. A popup that stays alive behind the player's back shows here.
/// </summary>
public sealed class EveryPopupTests : PopupTest
{
    public EveryPopupTests()
    {
        Camera.ScreenSize = new Vector2(1280f, 720f);
        RegisterEveryPopup();
        HudScene.Enter(SceneType.Lobby, keepAcrossScenes: true);
    }

    /// <summary>What the desktop's start-up registers (templates only: no runtime is needed).</summary>
    private static void RegisterEveryPopup()
    {
        Game.App.GameTemplates.RegisterAll();
    }

    /// <summary>Each popup template of the game, by its asset name.</summary>
    public static TheoryData<string> Templates()
    {
        RegisterEveryPopup();
        var data = new TheoryData<string>();
        foreach (var address in Assets.TemplatesIn(UIPopupTemplates.Folder))
            // The tutorial's target circle is an interface object kept beside the popups, no popup.
            if (!address[UIPopupTemplates.Folder.Length..].Contains('/') && Assets.TemplateName(address) != UITutorialTargetCircle.ObjectName)
                data.Add(Assets.TemplateName(address));
        return data;
    }

    private static readonly MethodInfo ShowByName = typeof(UIPopupManager).GetMethods()
        .Single(m => m.Name == nameof(UIPopupManager.Show) && m.IsGenericMethodDefinition && m.GetParameters().Length == 3 && m.GetParameters()[0].ParameterType == typeof(string));

    private UIPopupBase? OpenByName(string name, Type type)
    {
        UIPopupBase? shown = null;
        var callback = typeof(ShowCallback<>).MakeGenericType(type).GetMethod(nameof(ShowCallback<UIPopupBase>.Make))!.Invoke(null, [new Action<UIPopupBase?>(p => shown = p)]);
        ShowByName.MakeGenericMethod(type).Invoke(null, [name, null, callback]);
        Seconds(0.6f); // past the show delay and most appear clips
        return shown;
    }

    private static class ShowCallback<T> where T : UIPopupBase
    {
        public static Action<T?> Make(Action<UIPopupBase?> done) => p => done(p);
    }

    private static Type PopupClass(string name)
    {
        var probe = Assets.Instantiate(UIPopupTemplates.Folder + name, null, active: false)!;
        var type = probe.GetComponent<UIPopupBase>()!.GetType();
        EngineObject.DestroyImmediate(probe);
        return type;
    }

    /// <summary>The places of the popup's controls the player can reach now (shown, interactable, on top where they stand).</summary>
    private static List<Vector2> ReachablePlaces(UIPopupBase popup)
    {
        var places = new List<Vector2>();
        foreach (var control in popup.SceneObject.GetComponentsInChildren<Selectable>())
        {
            if (!control.IsInteractable() || control.SceneObject.GetComponent<RectTransform>() is not { } rect || rect.Rect.Width < 2f || rect.Rect.Height < 2f) continue;
            var at = PlayerPointer.ScreenCentre(control);
            if (at.X < 0f || at.Y < 0f || at.X > 1280f || at.Y > 720f) continue;
            if (PlayerPointer.HitAt(at) is { } hit && hit.Transform.IsChildOf(popup.Transform)) places.Add(at);
        }
        return places;
    }

    private static bool Inside(SceneObject? o, UIPopupBase popup) => o is not null && EngineObject.Exists(popup) && o.Transform.IsChildOf(popup.Transform);

    [Theory]
    [MemberData(nameof(Templates))]
    public void A_hidden_popup_takes_no_press_and_no_focus_and_comes_back_in_sight(string name)
    {
        var type = PopupClass(name);
        var popup = OpenByName(name, type);
        if (popup is null || !UIPopupManager.OpenedPopupList.Contains(popup)) return; // one that needs its parameter to stay open
        var places = ReachablePlaces(popup);
        float alpha = popup.SceneObject.GetComponent<CanvasGroup>()?.Alpha ?? 1f;

        UIPopupManager.Hide(popup);
        foreach (var when in new[] { "while it closes", "once closed" })
        {
            foreach (var at in places)
            {
                Assert.False(Inside(PlayerPointer.HitAt(at), popup), $"{name} {when}: a press at {at} reaches it");
                TapAt(at);
            }
            var input = (ScriptedInput)Runtime.Input;
            input.Tap(Key.Tab);
            Frames(2);
            Assert.False(Inside(UiSystem.Current.Events.Navigator.Focused?.SceneObject, popup), $"{name} {when}: Tab focuses it");
            Assert.False(UIPopupManager.OpenedPopupList.Contains(popup), $"{name} {when}: still on the open stack");
            Seconds(UIPopupBase.CloseAnimationLimitSeconds + 0.5f);
        }
        Assert.False(EngineObject.Exists(popup) && popup.SceneObject.ActiveInHierarchy, $"{name} is still active after its close");

        // Opened again (from the pool or new), it shows where it was, in sight.
        var again = OpenByName(name, type);
        if (again is null || !UIPopupManager.OpenedPopupList.Contains(again)) return;
        Assert.True(again.PopupCanvas is not { } canvas || canvas.Enabled, $"{name} came back with its canvas off");
        Assert.Equal(alpha, again.SceneObject.GetComponent<CanvasGroup>()?.Alpha ?? 1f); // not left at a fade's end
        Assert.Equal(places.Count, ReachablePlaces(again).Count);
        UIPopupManager.HideAll();
        Seconds(0.5f);
    }
}
