using System.Numerics;
using Engine;
using Game.Protocol.Enums;
using Game.Race.Actors;
using Game.Race.Session;

namespace Game.Race.Hud;

/// <summary>
/// Warns about chasers: one indicator per other race user, drawn around the focused vehicle's screen position,
/// turned towards the chaser, coloured by its team and labelled with its place; shown only while the chaser trails
/// by more than <see cref="ShowIndicatorRange"/>.X and at most .Y, and only while neither racer's result is in.
/// A frame allocates nothing. Main thread only.
/// </summary>
public sealed class HudRearIndicator : HudGroupBase, IReceiveRaceEventInHud, IReceiveVehicleEventInHud
{
    public const string COUNT_IMAGE_NAME_FORMAT = "D_Hud_Imgf_{0}";

    private readonly List<RearIndicatorItem> _rearIndicatorItemList = [];
    private readonly Dictionary<int, string> _spriteResources = [];
    private int _indicatorCount;

    public RectTransform? ItemRoot { get; set; }

    /// <summary>Builds an indicator under the given parent; its rectangle is also the reference of the screen marks.</summary>
    public Func<Transform, RearIndicatorView>? IndicatorObjectTemplate { get; set; }

    /// <summary>The rectangle that maps viewport points to positions (the template's).</summary>
    public RectTransform? ReferenceRect { get; set; }

    public Vector2 ShowIndicatorRange { get; set; } = new(5f, 40f);
    public float IndicatorRange { get; set; } = 300f;

    public IReadOnlyList<RearIndicatorItem> Items => _rearIndicatorItemList;

    /// <summary>The place-number sprite names by place (2 and up).</summary>
    public IReadOnlyDictionary<int, string> SpriteResources => _spriteResources;

    private readonly Dictionary<int, Sprite> _sprites = [];

    /// <summary>The place-number sprites that have arrived, by place.</summary>
    public IReadOnlyDictionary<int, Sprite> PlaceSprites => _sprites;

    public override bool Initialize()
    {
        if (!base.Initialize()) return false;
        _rearIndicatorItemList.Clear();
        _indicatorCount = RaceStorage.OtherUserList.Count;
        foreach (var user in RaceStorage.OtherUserList)
        {
            var item = new RearIndicatorItem();
            if (item.Initialize(this, user)) _rearIndicatorItemList.Add(item);
        }

        _spriteResources.Clear();
        _sprites.Clear();
        for (int p = 2; p <= _indicatorCount + 1; p++)
        {
            int place = p;
            _spriteResources[p] = string.Format(System.Globalization.CultureInfo.InvariantCulture, COUNT_IMAGE_NAME_FORMAT, p);
            App.ResourceManager.LoadSprite(App.ResourceManager.AtlasType.Common, _spriteResources[p], sprite =>
            {
                if (sprite is not null) _sprites[place] = sprite;
            });
        }
        ShowHud(HUDShowType.Race, false);
        return true;
    }

    public void ReceiveRaceEvent(RaceNotify raceNotify)
    {
        switch (raceNotify.Event.Type)
        {
            case RaceEvent.EventType.START: ShowHud(); break;
            case RaceEvent.EventType.GOAL_IN or RaceEvent.EventType.FINISH or RaceEvent.EventType.ENDING: HideHud(); break;
        }
    }

    public void ReceiveVehicleEvent(VehicleNotify vehicleNotify)
    {
        if (vehicleNotify.Event.Type == VehicleEvent.eType.LEAVE_USER && vehicleNotify.Vehicle is { } v) LeaveUser(v);
    }

    public void LeaveUser(ActorVehicle actor)
    {
        for (int i = 0; i < _rearIndicatorItemList.Count; i++)
        {
            if (_rearIndicatorItemList[i].TargetActor != actor) continue;
            _rearIndicatorItemList[i].SetActive(false);
            _rearIndicatorItemList.RemoveAt(i);
            return;
        }
    }

    public override void OnFrame()
    {
        if (!RaceManager.IsIngame || _rearIndicatorItemList.Count == 0) return;
        _markTarget = null;
        _inFrame = true;
        try
        {
            for (int i = 0; i < _rearIndicatorItemList.Count; i++) _rearIndicatorItemList[i].Update();
        }
        finally { _inFrame = false; }
    }

    // Every chaser's indicator sits on the focused vehicle's screen mark: worked out once a frame, not once a chaser.
    private bool _inFrame;
    private Transform? _markTarget;
    private Vector3 _mark;

    private Vector3 FocusedMark(Transform focused, RearIndicatorItem item)
    {
        if (!_inFrame) return item.GetPosition(focused);
        if (!ReferenceEquals(_markTarget, focused))
        {
            _mark = item.GetPosition(focused);
            _markTarget = focused;
        }
        return _mark;
    }

    /// <summary>The place label of a sprite name ("2" for "D_Hud_Imgf_2"), for the code-built look.</summary>
    private static readonly string[] Places = ["0", "1", "2", "3", "4", "5", "6", "7", "8", "9"];

    /// <summary>One chaser's indicator.</summary>
    public sealed class RearIndicatorItem
    {
        private RearIndicatorView? _view;
        private ActorVehicle? _targetActor;
        private HudRearIndicator? _parent;

        public ActorVehicle? TargetActor => _targetActor;
        public RearIndicatorView? View => _view;
        public bool IsShown => _view is { SceneObject.ActiveSelf: true };
        public int ShownPlace { get; private set; }
        public float AngleDegrees { get; private set; }

        public bool Initialize(HudRearIndicator parent, ActorVehicle actor)
        {
            _parent = parent;
            _targetActor = actor;
            var root = parent.ItemRoot?.Transform ?? parent.Transform;
            _view = parent.IndicatorObjectTemplate?.Invoke(root);
            if (_view is null) return false;
            _view.Name = actor.UserInfo.NickName ?? "Chaser";
            _view.Transform.SetParent(root, false);
            _view.RectTransform.AnchoredPosition3D = Vector3.Zero;
            _view.Transform.LocalScale = Vector3.One;
            if (_view.Range is { } range) range.SizeDelta = new Vector2(parent.IndicatorRange, 10f);
            SetTeamType(actor.UserInfo.TeamType);
            SetActive(false);
            return true;
        }

        public void SetActive(bool active) => _view?.SceneObject.SetActive(active);

        public void SetTeamType(TeamType team)
        {
            if (_view is null) return;
            for (int i = 0; i < _view.TeamBg.Count; i++) _view.TeamBg[i].SetActive(i == (int)team);
        }

        public void SetChangeRank(int place)
        {
            ShownPlace = place;
            bool pictured = _parent is not null && _parent._sprites.TryGetValue(place, out var sprite) && _view?.NumImg is { } img && SetSprite(img, sprite);
            if (_view?.NumText is { } text)
            {
                text.SceneObject.SetActive(!pictured);
                if (!pictured) text.Text = (uint)place < (uint)Places.Length ? Places[place] : place.ToString();
            }
        }

        private static bool SetSprite(Image image, Sprite sprite)
        {
            if (!ReferenceEquals(image.Sprite, sprite)) image.Sprite = sprite;
            if (!image.SceneObject.ActiveSelf) image.SceneObject.SetActive(true);
            return true;
        }

        public void Update()
        {
            if (_view is null || _parent is null || _targetActor is null || !EngineObject.Exists(_targetActor)) return;
            if (RaceStorage.FocusedUser is not { } focused || !EngineObject.Exists(focused)) return;
            // A result's rank is 1-based, not a place in the race order: once either racer's result is in, the
            // race between them is over and nothing is shown.
            if (HasResult(_targetActor) || HasResult(focused))
            {
                SetActive(false);
                return;
            }

            int chaserPlace = _targetActor.Driving.CurRank + 1, focusedPlace = focused.Driving.CurRank + 1;
            float d = focused.Driving.TotalRaceDistance - _targetActor.Driving.TotalRaceDistance;
            var range = _parent.ShowIndicatorRange;
            bool show = chaserPlace > 1 && focusedPlace < chaserPlace && d > range.X && d <= range.Y;
            // A hidden indicator is not moved: it is put on the mark in the frame it shows again.
            if (show) HudScreenMark.MoveTo(_view.RectTransform, _parent.FocusedMark(focused.Transform, this));
            SetActive(show);
            if (!show) return;
            var u = _targetActor.Transform.Position - focused.Transform.Position;
            float length = u.Length();
            u = length <= 0.00001f ? Vector3.Zero : u / length;
            var r = _targetActor.Transform.Right;
            float angle = MathF.Acos(Math.Clamp(u.X * r.X + u.Z * r.Z, -1f, 1f));
            AngleDegrees = angle * (180f / MathF.PI);
            _view.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -angle);
            // The place's sprite once it has arrived; not yet loaded, or a place past the loaded ones: the error, hidden.
            if (_parent._sprites.ContainsKey(chaserPlace)) SetChangeRank(chaserPlace);
            else
            {
                Log.Error($"RearIndicator Index error : [Call Rank(1~) : {chaserPlace}] / NickName: {_targetActor.UserInfo.NickName}");
                SetActive(false);
            }
        }

        private static bool HasResult(ActorVehicle racer) => racer is ActorUser { GameEndData: not null };

        /// <summary>The focused vehicle's screen mark; zero without a race camera.</summary>
        public Vector3 GetPosition(Transform target)
        {
            if (HudScreenMark.RaceCam() is not { } cam || _parent?.ReferenceRect is not { } reference) return Vector3.Zero;
            return HudScreenMark.Place(cam.WorldToViewportPoint(target.Position), reference);
        }
    }
}
