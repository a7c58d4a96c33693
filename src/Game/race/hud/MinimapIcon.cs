using Engine;
using Game.Protocol.Enums;
using Game.Race.Actors;
using Game.Race.Session;

namespace Game.Race.Hud;

/// <summary>One user's icon on the minimap: the local player's mark, or a red or blue mark for the others.</summary>
public sealed class MinimapIcon : UiElement
{
    public const string MINIMAP_ICON_PREFIX = "Minimap_";

    private MinimapObject? _minimapWorldObject;

    public Image? MyIcon { get; set; }
    public Image? BlueIcon { get; set; }
    public Image? RedIcon { get; set; }
    public Image? StructureIcon { get; set; }
    public Image? TargetCircle { get; set; }
    public Image? TargetArrow { get; set; }
    public Label? NameText { get; set; }
    public bool IsArrow { get; set; }

    public MinimapObject? WorldObject { get => _minimapWorldObject; set => _minimapWorldObject = value; }

    /// <summary>The object's rank; 100 without object.</summary>
    public int Rank => _minimapWorldObject?.GetRank() ?? 100;

    public int UserIndex => _minimapWorldObject is { } o ? o.UserIndex : -1;

    public RectTransform Rect => RectTransform;

    /// <summary>The object's account; −1 without object.</summary>
    public long AccountIdx => _minimapWorldObject?.AccountIdx ?? -1;

    public void InitData(MinimapObject? obj)
    {
        _minimapWorldObject = obj;
        InitColor();
    }

    /// <summary>Shows or hides the target arrow of an arrow icon.</summary>
    public void EnableArrow(bool on)
    {
        if (IsArrow) TargetArrow?.SceneObject.SetActive(on);
    }

    /// <summary>Shows the mark of the object's kind: the player's, else blue for the blue team of a team battle, else red.</summary>
    public void InitColor()
    {
        foreach (var part in new Graphic?[] { MyIcon, BlueIcon, RedIcon, StructureIcon, TargetCircle, TargetArrow, NameText })
            part?.SceneObject.SetActive(false);
        if (_minimapWorldObject is not { } o || o.InitIcon(this)) return;
        if (o.ActorType == ActorType.ME) MyIcon?.SceneObject.SetActive(true);
        else if (o.ActorType != 0)
        {
            if (RaceStorage.IsTeamBattle && o.TeamType == TeamType.Blue) BlueIcon?.SceneObject.SetActive(true);
            else RedIcon?.SceneObject.SetActive(true);
        }
    }

    /// <summary>The part that is showing (tests and the editor view).</summary>
    public Image? ShownIcon =>
        MyIcon is { SceneObject.ActiveSelf: true } ? MyIcon : BlueIcon is { SceneObject.ActiveSelf: true } ? BlueIcon : RedIcon is { SceneObject.ActiveSelf: true } ? RedIcon : null;
}
