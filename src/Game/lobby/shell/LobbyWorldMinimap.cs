using System.Globalization;
using System.Numerics;
using Engine;
using Game.ClientState;
using Game.Core;
using Game.Lobby.World;
using Game.Race.Actors;
using Game.Race.Hud;
using Game.Race.Session;

namespace Game.Lobby.Shell;

/// <summary>
/// The lobby world from above: the world's picture (the sprite of the world scene's "MinimapSpriteRenderer"), my
/// car, the other members' cars, the building zones with their labels and the first-visit guide (a circle on the zone
/// to visit next and an arrow from my car towards it). The small map of the world HUD turns with my car so my heading
/// points up; the full map of the world map popup stays north-up and scrolls to my car. Main thread.
/// </summary>
public sealed class LobbyWorldMinimap : Component
{
    public const string MinimapSpriteRendererName = "MinimapSpriteRenderer";
    /// <summary>Map units from my car within which the guide arrow hides.</summary>
    public const float ArrowHideDistance = 200f;
    /// <summary>Map units from my car at which the guide arrow stands.</summary>
    public const float ArrowOffset = 140f;
    public const float MapTurnRate = 0.3f;

    /// <summary>The found picture object, shared by every minimap.</summary>
    public static SceneObject? MINIMAP_SPRITE_RENDERER
    {
        get => RuntimeServices.Of<State>().SpriteRenderer;
        set => RuntimeServices.Of<State>().SpriteRenderer = value;
    }

    private sealed class State
    {
        public SceneObject? SpriteRenderer;
    }

    public RectTransform? _iconContainerRect;
    /// <summary>Makes an icon under a layer (the code-built icon template).</summary>
    public Func<Transform, MinimapIcon>? _minimapIconPrefab;
    public RectTransform? _minimapArea;

    /// <summary>A control over the map (the small map's world map button) that zone labels keep clear of.</summary>
    public RectTransform? _labelKeepOut;
    public Image? _minimapImg;
    public RectTransform? _otherRect;
    public RectTransform? _myRect;
    public bool _isFullSizeWorldMap;
    public float _fixedFullSizeOffset = 1f;
    public SceneObject? MinimapObj;
    public SpriteRenderer? _minimapSpriteRenderer;
    public readonly Dictionary<long, WorldMinimapObjects> _minimapIconDic = [];
    public readonly List<MinimapIcon> _userIconListByRank = [];
    public LobbyWorld? _lobbyWorld;
    public Vector2 _minimapSize, _minimapHalfSize;
    public Vector3 _minimapAngles;
    public Vector2 _terrainSize;

    private readonly List<long> _keys = [];
    private bool _listening;

    /// <summary>One icon and what it shows.</summary>
    public sealed class WorldMinimapObjects(MinimapObject worldObject, MinimapIcon? icon)
    {
        public MinimapObject worldObject = worldObject;
        public MinimapIcon? Icon = icon;

        public bool IsVaild(MinimapObject target) => worldObject.IsVaild(target) && EngineObject.Exists(Icon);
    }

    public bool IsInitialized { get; private set; }

    public override void OnCreate() => Listen();

    private void Listen()
    {
        if (_listening) return;
        _listening = true;
        LobbyNotify.AddObserver(this, OnLobbyEvent);
    }

    public override void OnDestroyed()
    {
        if (_listening) LobbyNotify.RemoveObserver(this);
    }

    private void OnLobbyEvent(object? o)
    {
        if (o is not LobbyNotify { Event: { Type: LobbyEvent.EventType.WorldChannelLeaveMember } e }) return;
        if (e.GetObjectValue(0) is long account) LeaveUser(account);
    }

    /// <summary>Takes the world's picture and sizes; false (and an empty map) while the world has no picture object.</summary>
    public bool Initialize(LobbyWorld world)
    {
        Listen();
        _lobbyWorld = world;
        if (!EngineObject.Exists(MINIMAP_SPRITE_RENDERER)) MINIMAP_SPRITE_RENDERER = SceneObject.FindIncludingInactive(MinimapSpriteRendererName);
        if (MINIMAP_SPRITE_RENDERER is not { } carrier) return false;
        _minimapSpriteRenderer = carrier.GetComponent<SpriteRenderer>();
        if (_minimapSpriteRenderer is { } renderer)
        {
            var bounds = renderer.WorldBounds;
            carrier.SetActive(false);
            if (_minimapImg is not null)
            {
                _minimapImg.Sprite = renderer.Sprite;
                if (renderer.Sprite is not null) _minimapImg.Color = Color.White;
                _minimapImg.SetNativeSize();
                _minimapImg.RectTransform.LocalScale = Vector3.One;
            }
            if (renderer.Sprite is { } sprite && _iconContainerRect is not null) _iconContainerRect.SizeDelta = sprite.PixelSize;
            _terrainSize = new Vector2(2f * bounds.Extents.X, 2f * bounds.Extents.Z);
            _minimapSize = _minimapImg is not null ? _minimapImg.RectTransform.SizeDelta : new Vector2(100f, 100f);
            if (_isFullSizeWorldMap && _minimapImg is not null)
            {
                var img = _minimapImg.RectTransform;
                img.AnchorMin = img.AnchorMax = img.Pivot = new Vector2(0f, 1f);
                img.SizeDelta *= _fixedFullSizeOffset;
                _minimapSize *= _fixedFullSizeOffset;
                img.AnchoredPosition = Vector2.Zero;
            }
            else if (_minimapArea is not null) _minimapArea.SizeDelta = _minimapSize;
        }
        else
        {
            _terrainSize = _minimapSize = new Vector2(100f, 100f);
            if (_iconContainerRect is not null) _iconContainerRect.SizeDelta = _minimapSize;
        }
        _minimapHalfSize = _minimapSize / 2f;
        if (_iconContainerRect is not null)
        {
            var origin = carrier.Transform.Position;
            _iconContainerRect.AnchoredPosition = new Vector2(Minimap.MapPos(-origin.X, _minimapSize.X, _terrainSize.X), Minimap.MapPos(-origin.Z, _minimapSize.Y, _terrainSize.Y));
        }
        IsInitialized = true;
        return true;
    }

    /// <summary>Everything again: the zones, the guide markers the race count calls for, my car; the full map scrolls to it.</summary>
    public void Enter()
    {
        ResetAllUsers(true);
        if (_lobbyWorld is not { } world) return;
        foreach (var zone in world.AreaList)
            if (EngineObject.Exists(zone)) Register(new WorldMinimapStructureObject(zone));
        int races = TutorialManager.GetTotalRaceCount();
        if (races == 0) Guide(WorldArea.AreaType.ItemTeam);
        else
        {
            if (!UILobbyWorldPageView.HasMark(UILobbyWorldPageView.EnterGarageKey)) Guide(WorldArea.AreaType.Garage);
            if (races >= 2 && !UILobbyWorldPageView.HasMark(UILobbyWorldPageView.EnterDriverKey)) Guide(WorldArea.AreaType.Avatar);
        }
        if (world.Me is { } me) JoinUser(me);
        UpdateMinimapIcon();
        if (_isFullSizeWorldMap) ScrollToMe();
    }

    private void Guide(WorldArea.AreaType type)
    {
        if (_lobbyWorld?.AreaList.Find(a => EngineObject.Exists(a) && a.WorldAreaType == type) is not { } zone) return;
        Register(new WorldMinimapStructureObject(zone, isCircle: true));
        Register(new WorldMinimapStructureObject(zone, isCircle: false));
    }

    /// <summary>Drops icons (deep: all; else the other cars only) and joins every channel member whose car the world has.</summary>
    public void ResetAllUsers(bool deep)
    {
        _keys.Clear();
        _keys.AddRange(_minimapIconDic.Keys);
        long me = UserData.Instance.AccountSN;
        foreach (var key in _keys)
            if (deep || (key > 0 && key != me)) LeaveUser(key);
        if (_lobbyWorld is not { } world || LobbyWorldManager.GetInstance is not { } manager) return;
        foreach (var member in manager.Members)
            if (member is not null && world.FindActor(member.AccountSN) is { } actor) JoinUser(actor);
    }

    /// <summary>A car joins once it drives (still loading or hidden: it joins when announced again).</summary>
    public void JoinUser(ActorWorld actor)
    {
        if (!EngineObject.Exists(actor) || !actor.IsActionState(ActorWorld.ExState.Normal)) return;
        var obj = new MinimapObject();
        obj.Initialize(actor);
        Register(obj);
    }

    public void Register(MinimapObject obj)
    {
        long key = obj.AccountIdx;
        if (_minimapIconDic.TryGetValue(key, out var held))
        {
            if (held.IsVaild(obj)) return;
            LeaveUser(key);
        }
        var entry = new WorldMinimapObjects(obj, null);
        _minimapIconDic[key] = entry;
        var layer = (obj.ActorType == ActorType.ME ? _myRect : _otherRect)?.Transform ?? _iconContainerRect?.Transform ?? Transform;
        if (_minimapIconPrefab?.Invoke(layer) is not { } icon) return;
        icon.SceneObject.Name = string.Format(CultureInfo.InvariantCulture, "{0}_{1}", MinimapIcon.MINIMAP_ICON_PREFIX + "Icon", key);
        icon.Transform.SetParent(layer, false);
        icon.Transform.LocalScale = Vector3.One;
        icon.RectTransform.AnchoredPosition3D = Vector3.Zero;
        icon.InitData(obj);
        entry.Icon = icon;
        if (_lobbyWorld?.Me is not { } me || !EngineObject.Exists(me) || me.UserInfo.No != key) _userIconListByRank.Add(icon);
    }

    public void LeaveUser(long key)
    {
        if (_minimapIconDic.Remove(key, out var entry) && key == UserData.Instance.AccountSN && EngineObject.Exists(entry.Icon))
            EngineObject.Destroy(entry.Icon!.SceneObject);
        for (int i = 0; i < _userIconListByRank.Count; i++)
        {
            var icon = _userIconListByRank[i];
            if ((EngineObject.Exists(icon) ? icon.AccountIdx : -1) != key) continue;
            if (EngineObject.Exists(icon)) EngineObject.Destroy(icon.SceneObject);
            _userIconListByRank.RemoveAt(i);
            break;
        }
    }

    public override void OnFrame()
    {
        if (_minimapArea is not null && _minimapArea.SceneObject.ActiveInHierarchy) UpdateMinimapIcon();
    }

    public void UpdateMinimapIcon()
    {
        long myKey = _lobbyWorld?.Me is { } me && EngineObject.Exists(me) ? me.UserInfo.No : long.MinValue;
        foreach (var (key, entry) in _minimapIconDic)
        {
            if (entry.Icon is not { } icon || !EngineObject.Exists(icon) || entry.worldObject.Transform is not { } t) continue;
            if (entry.worldObject is WorldMinimapStructureObject { TutorialTarget: true, IsCircle: false } arrow)
            {
                PlaceArrow(icon, arrow.WorldAreaType);
                continue;
            }
            var world = t.Position;
            icon.RectTransform.AnchoredPosition = new Vector2(Minimap.MapPos(world.X, _minimapSize.X, _terrainSize.X), Minimap.MapPos(world.Z, _minimapSize.Y, _terrainSize.Y));
            if (key != myKey)
            {
                icon.Transform.Rotation = Quaternion.Identity;
                if (icon.NameText is { } label && label.SceneObject.ActiveSelf) KeepLabelInFrame(icon, label);
                continue;
            }
            float heading = Minimap.SignedAngle(Vector3.UnitZ, Flatten(t.Forward), -Vector3.UnitY);
            if (!_isFullSizeWorldMap && _minimapImg is not null)
            {
                var img = _minimapImg.RectTransform;
                var pos = icon.RectTransform.AnchoredPosition;
                var container = _iconContainerRect?.AnchoredPosition ?? Vector2.Zero;
                float px = (pos.X + container.X + _minimapHalfSize.X) / _minimapSize.X;
                float py = (pos.Y + container.Y + _minimapHalfSize.Y) / _minimapSize.Y;
                img.Pivot = float.IsNaN(px) ? Vector2.Zero : new Vector2(px, py);
                img.AnchoredPosition = Vector2.Zero;
                img.Transform.LocalEulerAngles = GetMiniMapAngles(t.Forward, MapTurnRate);
            }
            var e = icon.Transform.LocalEulerAngles;
            icon.Transform.LocalEulerAngles = new Vector3(e.X, e.Y, heading);
        }
        for (int i = _userIconListByRank.Count - 1; i >= 0; i--)
        {
            var icon = _userIconListByRank[i];
            if (!EngineObject.Exists(icon) || icon.WorldObject is not { AccountIdx: 0 }) continue;
            EngineObject.Destroy(icon.SceneObject);
            _userIconListByRank.RemoveAt(i);
        }
    }

    /// <summary>Gap between a zone label and the icon it names, and between the label and the frame's edge.</summary>
    public const float LabelGap = 16f, LabelMargin = 2f;

    /// <summary>
    /// Keeps a zone's label inside the map's frame (the masked window around the scrolling map): it slides
    /// sideways off a side edge and moves above its icon near the bottom edge, so no label is cut ("hop" for "Shop").
    /// A label that would lie under <see cref="_labelKeepOut"/> (the world map button) goes to the icon's other side
    /// when that fits in the frame, else just over the button.
    /// </summary>
    public void KeepLabelInFrame(MinimapIcon icon, Label label)
    {
        var frame = LabelFrame;
        if (frame is null) return;
        Span<Vector3> c = stackalloc Vector3[4];
        frame.GetWorldCorners(c);
        float left = c[0].X, right = c[2].X, bottom = MathF.Min(c[0].Y, c[1].Y), top = MathF.Max(c[0].Y, c[1].Y);
        var at = icon.Transform.Position;
        var size = label.RectTransform.SizeDelta;
        if (at.X < left || at.X > right)
        {
            // An icon beyond the frame is clipped with its label; its label does not gather at the edge.
            label.RectTransform.AnchoredPosition = new Vector2(0f, -LabelGap);
            return;
        }
        float half = (MathF.Min(label.PreferredWidth, size.X) / 2f + LabelMargin) * icon.Transform.LossyScale.X;
        float x = right - left <= 2f * half ? (left + right) / 2f : Math.Clamp(at.X, left + half, right - half);
        float sy = icon.Transform.LossyScale.Y, halfHeight = size.Y / 2f * sy;
        bool above = at.Y - (LabelGap + size.Y / 2f) * sy < bottom;
        float offsetY = above ? LabelGap : -LabelGap;
        if (_labelKeepOut is { } keep && keep.SceneObject.ActiveInHierarchy)
        {
            keep.GetWorldCorners(c);
            float kl = MathF.Min(c[0].X, c[2].X), kr = MathF.Max(c[0].X, c[2].X), kb = MathF.Min(c[0].Y, c[2].Y), kt = MathF.Max(c[0].Y, c[2].Y);
            bool Hits(float dy)
            {
                float ly = at.Y + dy * sy;
                return x + half > kl && x - half < kr && ly + halfHeight > kb && ly - halfHeight < kt;
            }
            if (Hits(offsetY))
            {
                // The other side of the icon when it stays in the frame, else just over the control (beside it the
                // label would run into its neighbours' labels along the edge).
                bool flipFits = above ? at.Y - (LabelGap + size.Y / 2f) * sy >= bottom : at.Y + (LabelGap + size.Y / 2f) * sy <= top;
                if (flipFits && !Hits(-offsetY)) offsetY = -offsetY;
                else if (sy > 0f) offsetY = (kt + halfHeight + LabelMargin * sy - at.Y) / sy;
            }
        }
        float scale = icon.Transform.LossyScale.X;
        label.RectTransform.AnchoredPosition = new Vector2(scale > 0f ? (x - at.X) / scale : 0f, offsetY);
    }

    /// <summary>The rectangle that clips the map: the full map's own window, or the small map's masked window around its area.</summary>
    private RectTransform? LabelFrame => _isFullSizeWorldMap ? _minimapArea : _minimapArea?.ParentRect ?? _minimapArea;

    /// <summary>The guide arrow stands 140 units from my car towards the zone's circle, hidden within 200 of it.</summary>
    private void PlaceArrow(MinimapIcon arrow, WorldArea.AreaType type)
    {
        Vector2 m = Vector2.Zero, t = Vector2.Zero;
        foreach (var entry in _minimapIconDic.Values)
        {
            if (!EngineObject.Exists(entry.Icon)) continue;
            if (entry.worldObject.ActorType == ActorType.ME) m = entry.Icon!.RectTransform.AnchoredPosition;
            else if (entry.worldObject is WorldMinimapStructureObject { TutorialTarget: true, IsCircle: true } circle && circle.WorldAreaType == type)
                t = entry.Icon!.RectTransform.AnchoredPosition;
        }
        var (position, angle, shown) = ArrowPlacement(m, t);
        arrow.EnableArrow(shown);
        arrow.RectTransform.AnchoredPosition = position;
        arrow.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, angle * MathF.PI / 180f);
    }

    /// <summary>Where the arrow from <paramref name="me"/> towards <paramref name="target"/> stands, its turn in degrees and whether it shows.</summary>
    public static (Vector2 Position, float Angle, bool Shown) ArrowPlacement(Vector2 me, Vector2 target)
    {
        var d = target - me;
        float length = d.Length();
        var u = length < 1e-5f ? Vector2.Zero : d / length;
        float angle = u == Vector2.Zero ? 0f : MathF.Atan2(-u.X, u.Y) * 180f / MathF.PI;
        return (me + u * ArrowOffset, angle, length > ArrowHideDistance);
    }

    /// <summary>Turns the stored map angles towards my heading by <paramref name="rate"/>, the short way round.</summary>
    public Vector3 GetMiniMapAngles(Vector3 direction, float rate)
    {
        float z = _minimapAngles.Z;
        if (z > 180f) z -= 360f;
        else if (z < -180f) z += 360f;
        float target = Minimap.SignedAngle(Vector3.UnitZ, Flatten(direction), Vector3.UnitY);
        if (target < -90f && z > 90f) target += 360f;
        else if (target > 90f && z < -90f) target -= 360f;
        float k = Math.Clamp(rate, 0f, 1f);
        var current = _minimapArea?.Transform.LocalEulerAngles ?? _minimapAngles;
        _minimapAngles = new Vector3(
            _minimapAngles.X + k * (current.X - _minimapAngles.X),
            _minimapAngles.Y + k * (current.Y - _minimapAngles.Y),
            z + k * (target - z));
        return _minimapAngles;
    }

    /// <summary>
    /// The full map's picture moves so my car is in the window where the picture allows; along a side where the
    /// picture is not larger than the window it stays at the window's top-left corner.
    /// </summary>
    public void ScrollToMe()
    {
        if (_minimapImg is null) return;
        var img = _minimapImg.RectTransform;
        img.AnchoredPosition = Vector2.Zero;
        var window = WindowSize;
        var offset = Vector2.Zero;
        if (_minimapIconDic.TryGetValue(UserData.Instance.AccountSN, out var mine) && EngineObject.Exists(mine.Icon))
        {
            var p = mine.Icon!.Transform.Position;
            var q = img.Transform.Position;
            offset = ScrollOffset(q.Y - p.Y, p.X - q.X, window, _minimapSize);
        }
        img.AnchoredPosition = offset;
    }

    /// <summary>The full map's window (its laid-out size, else its set size).</summary>
    private Vector2 WindowSize
    {
        get
        {
            var area = _minimapArea ?? _minimapImg?.RectTransform;
            if (area is null) return Vector2.Zero;
            var size = area.Rect.Size;
            return size.X > 0f && size.Y > 0f ? size : area.SizeDelta;
        }
    }


    /// <summary>The picture's position for my icon <paramref name="down"/> below and <paramref name="right"/> right of its corner.</summary>
    public static Vector2 ScrollOffset(float down, float right, Vector2 window, Vector2 mapSize)
    {
        float oy = down < window.Y / 2f ? 0f : Math.Clamp(down - window.Y / 2f, 0f, Math.Max(0f, mapSize.Y - window.Y));
        float ox = right < window.X / 2f ? 0f : Math.Clamp(right - window.X / 2f, 0f, Math.Max(0f, mapSize.X - window.X));
        return new Vector2(-ox, oy);
    }

    private static Vector3 Flatten(Vector3 v) => new(v.X, 0f, v.Z);
}
