/*
 * Converts world positions on the ground (X and Z) into positions on a map picture and moves,
 * turns and stacks the user icons there. Initialize takes the picture and the scale from the track
 * scene and registers the users already present; join and leave events keep the set current. Each
 * visible frame UpdateMinimapIcon places the icons and turns the map about the followed user, then
 * SortByRank restacks the others. The map and terrain sizes must be set before icons are placed,
 * since positions and the pivot are divided by them.
 */
using System.Numerics;
using Engine;
using Game.Race.Actors;
using Game.Race.Session;
using Game.Race.Track;

namespace Game.Race.Hud;

/// <summary>
/// The track map with one icon per race user. The picture is the sprite of the track scene's
/// "MinimapSpriteRenderer", whose world bounds give the pictured ground; icons follow the users every frame, the map
/// turns so the road at the followed user runs upwards, and the other users' icons are stacked with the leader on
/// top. A frame allocates nothing. Main thread only.
/// </summary>
public sealed class Minimap : HudGroupBase, IReceiveRaceEventInHud, IReceiveVehicleEventInHud
{
    public const string MINIMAP_SPRITE_RENDERER = "MinimapSpriteRenderer";
    /// <summary>
    /// Degrees past which two headings on opposite sides of zero count as lying across the ±180
    /// seam.
    /// </summary>
    public const float FIXED_ANGLE_FLAG = 90f;

    /// <summary>
    /// Kept in a static field so the sort of every frame reuses one delegate. Larger rank numbers
    /// come first, which leaves rank 1 at the end.
    /// </summary>
    private static readonly Comparison<MinimapIcon> ByRankDescending = static (a, b) => b.Rank.CompareTo(a.Rank);

    /// <summary>
    /// Holds every registered user, the local player included, while _userIconListByRank leaves the
    /// local player out.
    /// </summary>
    private readonly Dictionary<byte, (MinimapObject Obj, MinimapIcon Icon)> _minimapIconDic = [];
    private readonly List<MinimapIcon> _userIconListByRank = [];
    private Vector2 _minimapSize, _minimapHalfSize;
    /// <summary>
    /// The smoothed map rotation carried from frame to frame; each call of GetMiniMapAngles starts
    /// from it.
    /// </summary>
    private Vector3 _minimapAngles;
    private Vector2 _terrainSize;

    public RectTransform? IconContainerRect { get; set; }

    /// <summary>Builds an icon under the given layer.</summary>
    public Func<Transform, MinimapIcon>? MinimapIconPrefab { get; set; }

    public Image? MinimapImg { get; set; }
    public RectTransform? OtherRect { get; set; }
    public RectTransform? MyRect { get; set; }

    public Vector2 TerrainSize => _terrainSize;
    public Vector2 MinimapSize => _minimapSize;
    public Vector3 MinimapAngles => _minimapAngles;
    public IReadOnlyList<MinimapIcon> UserIconListByRank => _userIconListByRank;

    public bool TryGetIcon(byte userIndex, out MinimapIcon? icon)
    {
        bool found = _minimapIconDic.TryGetValue(userIndex, out var entry);
        icon = found ? entry.Icon : null;
        return found;
    }

    public override bool Initialize()
    {
        if (!base.Initialize()) return false;
        ShowHud(HUDShowType.Race, false);
        // The search includes inactive objects because the carrier is switched off below, and a
        // repeated Initialize has to find it again.
        var carrier = SceneObject.FindIncludingInactive(MINIMAP_SPRITE_RENDERER);
        if (carrier is null || carrier.GetComponent<SpriteRenderer>() is not { } renderer) return false;
        var bounds = renderer.WorldBounds;
        var rendererPosition = carrier.Transform.Position;
        carrier.SetActive(false);
        if (MinimapImg is not null)
        {
            MinimapImg.Sprite = renderer.Sprite;
            // The native size has to be applied before the width and height are read into
            // _minimapSize below.
            MinimapImg.SetNativeSize();
            MinimapImg.RectTransform.LocalScale = Vector3.One;
        }

        if (renderer.Sprite is { } sprite && IconContainerRect is not null) IconContainerRect.SizeDelta = sprite.PixelSize;
        // Extents are half sizes, hence the doubling. World X runs along the map's width and world
        // Z along its height.
        _terrainSize = new Vector2(2f * bounds.Extents.X, 2f * bounds.Extents.Z);
        _minimapSize = MinimapImg is not null ? new Vector2(MinimapImg.RectTransform.Width, MinimapImg.RectTransform.Height) : Vector2.Zero;
        _minimapHalfSize = _minimapSize * 0.5f;
        // Shifts the icon layer by the renderer's negated position, so a user standing at the
        // renderer lands on the picture's centre. With a map 200 wide, terrain 400 wide and the
        // renderer at X 100, the layer moves to −50 and that user's icon to +50, which add up to
        // 0.
        if (IconContainerRect is not null)
            IconContainerRect.AnchoredPosition = new Vector2(MapPos(-rendererPosition.X, _minimapSize.X, _terrainSize.X), MapPos(-rendererPosition.Z, _minimapSize.Y, _terrainSize.Y));
        foreach (var user in RaceStorage.UserDic.Values) JoinUser(user);
        return true;
    }

    /// <summary>Sets the sizes without a scene picture (tests and the layout editor).</summary>
    public void SetSizes(Vector2 minimapSize, Vector2 terrainSize)
    {
        _minimapSize = minimapSize;
        _minimapHalfSize = minimapSize * 0.5f;
        _terrainSize = terrainSize;
    }

    public void JoinUser(ActorVehicle user)
    {
        if (_minimapIconDic.ContainsKey(user.UserIndex)) return;
        var obj = new MinimapObject();
        obj.Initialize(user);
        Register(obj);
    }

    public void Register(MinimapObject obj)
    {
        // The local player's icon goes to its own layer; without the matching layer the map's own
        // transform is the parent.
        bool mine = obj.ActorType == ActorType.ME;
        var layer = (mine ? MyRect : OtherRect)?.Transform ?? Transform;
        // Without a template nothing is recorded, so a later join of the same user is not taken
        // for a duplicate.
        if (MinimapIconPrefab?.Invoke(layer) is not { } icon) return;
        // The template's name and the user index ("Minimap_Icon_3").
        icon.Name = $"{icon.Name}_{obj.UserIndex}";
        icon.Transform.SetParent(layer, false);
        icon.Transform.LocalScale = Vector3.One;
        icon.RectTransform.AnchoredPosition3D = Vector3.Zero;
        icon.WorldObject = obj;
        icon.InitColor();
        _minimapIconDic[obj.UserIndex] = (obj, icon);
        if (RaceStorage.Me is not { } me || me.UserIndex != obj.UserIndex) _userIconListByRank.Add(icon);
    }

    public void LeaveUser(ActorVehicle user)
    {
        _minimapIconDic.Remove(user.UserIndex);
        long account = user.UserInfo.No;
        // Walks backwards so that removing an entry does not shift the ones still to be checked.
        // Icons are matched by account here, whereas the dictionary goes by user index.
        for (int i = _userIconListByRank.Count - 1; i >= 0; i--)
        {
            var icon = _userIconListByRank[i];
            if ((icon.WorldObject?.AccountIdx ?? -1) != account) continue;
            EngineObject.Destroy(icon.SceneObject);
            _userIconListByRank.RemoveAt(i);
        }
    }

    /// <summary>pos × mapSize / terrainSize.</summary>
    public static float MapPos(float pos, float mapSize, float terrainSize) => pos * mapSize / terrainSize;

    public static float GetMiniMapPos(float pos, float mapSize, float terrainSize) => MapPos(pos, mapSize, terrainSize);

    public override void OnFrame()
    {
        if (MinimapImg is null || !MinimapImg.SceneObject.ActiveInHierarchy) return;
        UpdateMinimapIcon();
        SortByRank();
    }

    public void UpdateMinimapIcon()
    {
        var focused = RaceStorage.FocusedUser;
        foreach (var (obj, icon) in _minimapIconDic.Values)
        {
            // A user whose engine object is gone yields a null transform, and its icon keeps its
            // last place.
            if (obj.Transform is not { } t || !EngineObject.Exists(icon)) continue;
            var world = t.Position;
            var pos = new Vector2(MapPos(world.X, _minimapSize.X, _terrainSize.X), MapPos(world.Z, _minimapSize.Y, _terrainSize.Y));
            icon.RectTransform.AnchoredPosition = pos;
            // The rest of the loop body turns the map and runs for the followed user alone.
            if (focused is null || obj.User != focused || MinimapImg is null) continue;
            var container = IconContainerRect?.AnchoredPosition ?? Vector2.Zero;
            var img = MinimapImg.RectTransform;
            // Expresses the user's place as a share of the picture, measured from its lower left
            // corner, and makes it the pivot. On a map 200 wide, an icon at 50 with no layer
            // offset gives (50 + 0 + 100) / 200 = 0.75. With the anchored position at zero, the
            // user stays put while the map slides and turns around them.
            img.Pivot = new Vector2((pos.X + container.X + _minimapHalfSize.X) / _minimapSize.X, (pos.Y + container.Y + _minimapHalfSize.Y) / _minimapSize.Y);
            img.AnchoredPosition = Vector2.Zero;
            // The road direction the focused user's track tracker keeps at the user's place on the road.
            var road = obj.User?.TrackData is { } tracker ? tracker.RoadClearlyDirection : t.Forward;
            img.Transform.LocalEulerAngles = GetMiniMapAngles(road, 0.3f);
            icon.Transform.LocalEulerAngles = GetUserAngles(focused, icon);
        }
    }

    /// <summary>Turns the stored map angles towards the road's heading by <paramref name="ratio"/>, the short way round.</summary>
    public Vector3 GetMiniMapAngles(Vector3 roadDirection, float ratio)
    {
        // The stored angle can pass 180 after the seam shift below, so it is wrapped before being
        // compared with the new heading.
        float z = WrapAngle(_minimapAngles.Z);
        var flat = Flatten(roadDirection);
        float e = SignedAngle(Vector3.UnitZ, flat, Vector3.UnitY);
        // Moves the target a full turn when the two angles lie across the seam, so the map does
        // not swing the long way. From z 170 to e −170, e becomes 190, and a ratio of 0.3 gives
        // 176.
        if (e < -FIXED_ANGLE_FLAG && z > FIXED_ANGLE_FLAG) e += 360f;
        else if (e > FIXED_ANGLE_FLAG && z < -FIXED_ANGLE_FLAG) e -= 360f;
        ratio = Math.Clamp(ratio, 0f, 1f);
        var current = MinimapImg?.Transform.LocalEulerAngles ?? _minimapAngles;
        // X and Y are drawn towards the image's present angles and only Z follows the road.
        // Without an image X and Y stay as stored.
        _minimapAngles = new Vector3(
            _minimapAngles.X + ratio * (current.X - _minimapAngles.X),
            _minimapAngles.Y + ratio * (current.Y - _minimapAngles.Y),
            z + ratio * (e - z));
        return _minimapAngles;
    }

    /// <summary>The followed user's icon turns with the vehicle's heading.</summary>
    public static Vector3 GetUserAngles(ActorUser user, MinimapIcon icon)
    {
        var flat = Flatten(user.Transform.Forward);
        var current = icon.Transform.LocalEulerAngles;
        // The normal points down here, so the sign is the reverse of the map's: a heading along +X
        // gives −90 for the icon and +90 for the map.
        return new Vector3(current.X, current.Y, SignedAngle(Vector3.UnitZ, flat, -Vector3.UnitY));
    }

    /// <summary>
    /// Drops the vertical part, so slopes do not affect the heading.
    /// </summary>
    private static Vector3 Flatten(Vector3 v) => v - Vector3.Dot(v, Vector3.UnitY) * Vector3.UnitY;

    private static float WrapAngle(float a)
    {
        // The remainder keeps the sign of its operand, so both sides need folding: 350 becomes −10
        // and −190 becomes 170.
        a %= 360f;
        if (a > 180f) a -= 360f;
        else if (a < -180f) a += 360f;
        return a;
    }

    /// <summary>The angle from a to b in degrees, negative when n · (a × b) is below 0.</summary>
    public static float SignedAngle(Vector3 a, Vector3 b, Vector3 n)
    {
        float lengths = a.Length() * b.Length();
        // A vector with no length, such as a straight vertical direction after flattening, has no
        // heading; 0 is returned instead of dividing by zero.
        if (lengths < 1e-15f) return 0f;
        // Rounding can push the cosine slightly beyond ±1, where Acos would return NaN, hence the
        // clamp.
        float angle = MathF.Acos(Math.Clamp(Vector3.Dot(a, b) / lengths, -1f, 1f)) * (180f / MathF.PI);
        return Vector3.Dot(n, Vector3.Cross(a, b)) < 0f ? -angle : angle;
    }

    /// <summary>Stacks the other users' icons by rank, the leader last (on top).</summary>
    public void SortByRank()
    {
        if (_userIconListByRank.Count < 2) return;
        _userIconListByRank.Sort(ByRankDescending);
        // Sibling order decides the stacking: ranks 3, 1, 2 are sorted to 3, 2, 1 and take indexes
        // 0, 1, 2.
        for (int i = 0; i < _userIconListByRank.Count; i++) _userIconListByRank[i].Transform.SetSiblingIndex(i);
    }

    public void ReceiveRaceEvent(RaceNotify raceNotify)
    {
        // The map is kept hidden through the preview and countdown, appears at START, and goes
        // away at the first goal-in, finish or ending event.
        switch (raceNotify.Event.Type)
        {
            case RaceEvent.EventType.PREVIEW or RaceEvent.EventType.START_COUNT: ShowHud(HUDShowType.Race, false); break;
            case RaceEvent.EventType.START: ShowHud(); break;
            case RaceEvent.EventType.GOAL_IN or RaceEvent.EventType.FINISH or RaceEvent.EventType.ENDING: HideHud(); break;
        }
    }

    public void ReceiveVehicleEvent(VehicleNotify vehicleNotify)
    {
        // An event that carries no vehicle names no user to add or remove, so it is ignored.
        if (vehicleNotify.Vehicle is not { } v) return;
        if (vehicleNotify.Event.Type == VehicleEvent.eType.JOIN_USER) JoinUser(v);
        else if (vehicleNotify.Event.Type == VehicleEvent.eType.LEAVE_USER) LeaveUser(v);
    }
}
