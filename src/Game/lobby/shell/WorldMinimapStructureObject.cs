using Engine;
using Game.App;
using Game.Lobby.World;
using Game.Race.Hud;

namespace Game.Lobby.Shell;

/// <summary>
/// A building zone of the lobby world on the minimap: its picture with the zone's label, or, for a first-visit
/// guide, the circle on the zone or the arrow towards it. Keys sit below every account: −2^63 + the zone type for
/// the zone, + 10 for its circle, + 11 for its arrow.
/// </summary>
public sealed class WorldMinimapStructureObject : MinimapObject
{
    public const string LabelPrefix = "Minimap_";

    public WorldArea? _worldArea;
    public long _accountIdx;

    public WorldMinimapStructureObject(WorldArea zone)
    {
        Initialize(zone);
        _accountIdx = long.MinValue + (int)zone.WorldAreaType;
    }

    /// <summary>A guide marker of the zone: its circle, or its arrow.</summary>
    public WorldMinimapStructureObject(WorldArea zone, bool isCircle)
    {
        Initialize(zone);
        TutorialTarget = true;
        IsCircle = isCircle;
        _accountIdx = long.MinValue + (isCircle ? 10 : 11) + (int)zone.WorldAreaType;
    }

    public bool TutorialTarget { get; }

    public bool IsCircle { get; }

    public WorldArea.AreaType WorldAreaType => _worldArea?.WorldAreaType ?? WorldArea.AreaType.Garage;

    public override long AccountIdx => _accountIdx;

    public override Transform? Transform => EngineObject.Exists(_worldArea) ? _worldArea!.Transform : null;

    public void Initialize(WorldArea zone) => _worldArea = zone;

    /// <summary>The zone picture and its label, the guide circle, or (for an arrow) nothing yet.</summary>
    public override bool InitIcon(MinimapIcon icon)
    {
        if (!TutorialTarget)
        {
            icon.StructureIcon?.SceneObject.SetActive(true);
            if (icon.NameText is { } label)
            {
                label.Text = Localization.Text(LabelPrefix + WorldAreaType);
                label.SceneObject.SetActive(true);
            }
        }
        else if (IsCircle) icon.TargetCircle?.SceneObject.SetActive(true);
        else icon.IsArrow = true;
        return true;
    }
}
