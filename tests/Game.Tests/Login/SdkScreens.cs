using Engine;
using Game.PublisherSdk.Core;
using Game.PublisherSdk.UI.Screens;

namespace Game.Tests.Login;

/// <summary>The player at the SDK's screens: presses a named button of the newest open screen of a kind.</summary>
internal static class SdkScreens
{
    public static T? Newest<T>() where T : ZunCommonUI => SceneObject.FindObjectsOfType<T>().LastOrDefault();

    /// <summary>Presses <paramref name="button"/> (inside <paramref name="group"/> when given) of the newest open <typeparamref name="T"/>; false when none is open or the button is not shown.</summary>
    public static bool Press<T>(string button, string? group = null) where T : ZunCommonUI
    {
        if (Newest<T>() is not { CurrentLayout: { } layout }) return false;
        var root = group is null ? layout : ZunUtil.FindChildWithName(layout, group);
        if (ZunUtil.FindChildWithName<Button>(root, button) is not { } found || !found.SceneObject.ActiveInHierarchy) return false;
        found.Click();
        return true;
    }

    /// <summary>Each frame: the maintenance notice confirmed and a dialog answered by its cancel (or, asked for, its confirm) button.</summary>
    public static void AnswerEachFrame(bool dialogConfirm = false)
    {
        Press<ZunMaintenanceUI>("Confirm");
        Press<ZunModalUI>(dialogConfirm ? "Confirm" : "Cancel", "HorizontalButtons");
    }
}
