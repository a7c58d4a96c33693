using Engine;
using Game.UI;

namespace Game.Lobby.Social;

/// <summary>The tab bars' shared steps: wiring each toggle to its index, and marking one tab as the selected one.</summary>
internal static class TabToggles
{
    /// <summary>Each toggle reports its changes with its index; its activation and cached object are kept.</summary>
    public static void Wire(Toggle?[] toggles, UIObjectActivation?[] activations, UICachedObject?[]? cached, Action<bool, int> onChange)
    {
        for (int j = 0; j < toggles.Length; j++)
        {
            int index = j;
            if (toggles[j] is not { } toggle) continue;
            toggle.OnValueChanged.AddListener(isOn => onChange(isOn, index));
            activations[j] ??= toggle.SceneObject.GetComponent<UIObjectActivation>();
            if (cached is not null) cached[j] ??= toggle.SceneObject.GetComponent<UICachedObject>();
        }
    }

    /// <summary>
    /// A toggle's change: false when it was switched off (the current tab stays on, so a second press on it keeps a
    /// tab shown); else only <paramref name="tab"/> shows selected and stays on, and true.
    /// </summary>
    public static bool Select(Toggle?[] toggles, UIObjectActivation?[] activations, bool isOn, int tab, int current)
    {
        if (!isOn)
        {
            if (tab == current) toggles[tab]?.SetIsOnWithoutNotify(true);
            return false;
        }
        for (int j = 0; j < toggles.Length; j++)
        {
            activations[j]?.OnSelectedObject(j == tab);
            if (j != tab) toggles[j]?.SetIsOnWithoutNotify(false);
        }
        return true;
    }
}
