using Engine;
using Game.UI;

namespace Game.Lobby.Progression;

/// <summary>A background row of the race pass track: one of its backgrounds shown.</summary>
public sealed class UIRacePassRewardBgCell : RecyclingCellView
{
    // Set up with the view.
    public SceneObject?[] _bg = [];

    public void SetType(int type)
    {
        for (int i = 0; i < _bg.Length; i++) _bg[i]?.SetActive(i == type);
    }
}
