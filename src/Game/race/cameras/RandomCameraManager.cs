using Engine;
using Game.App;
using Game.Core;
using Game.Protocol.Enums;
using Game.Race.Actors;
using Game.Race.Session;

namespace Game.Race.Cameras;

/// <summary>
/// The spectator's automatic rotations of the followed racer and of the camera mode on one shared timer of real time
/// (slow motion does not stretch it). Each rotation deals its items like shuffled cards: a cycle holds each item
/// once, and a new cycle is dealt behind the current item when the cycle is used up. Owned and stepped by the
/// spectator camera manager; main thread only.
/// </summary>
public sealed class RandomCameraManager
{
    public enum RandomType { Player = 0, CameraMode = 1 }

    public enum NextMoveEventType { NextCamera = 0, NextPlayer = 1 }

    /// <summary>Period used when the constant table gives none (or no positive one).</summary>
    public const float DefaultPeriod = 10f;

    private readonly ObserverCameraManager _manager;
    private readonly Dictionary<RandomType, BaseRandom> _randomContainer = new();
    private bool _initialized;
    private float _nextTime;
    private float _elapsedTime;

    public RandomCameraManager(ObserverCameraManager manager) => _manager = manager;

    public bool IsInitialized => _initialized;

    /// <summary>Seconds between two automatic changes.</summary>
    public float Period => _nextTime;

    public float ElapsedTime => _elapsedTime;

    public bool IsRandomUser => _initialized && _randomContainer.TryGetValue(RandomType.Player, out var r) && r.IsRandom;

    public bool IsRandomCameraMode => _initialized && _randomContainer.TryGetValue(RandomType.CameraMode, out var r) && r.IsRandom;

    /// <summary>The race is under way and at least one rotation is on.</summary>
    public bool IsPlaying => RaceManager.IsIngame && (IsRandomUser || IsRandomCameraMode);

    public bool IsActiveRandom => RaceStorage.CameraTargetVehicle is not null;

    public BaseRandom? Get(RandomType type) => _randomContainer.GetValueOrDefault(type);

    /// <summary>Once: the period from the constant table, both rotations off with empty decks.</summary>
    public void Initialize()
    {
        if (_initialized) return;
        double constant = ConstantManager.Instance.GetConstant(ConstantType.RandomCameraFollowChangePlayerTime);
        _nextTime = constant > 0 && double.IsFinite(constant) ? (float)constant : DefaultPeriod;
        _elapsedTime = 0f;
        _randomContainer.Clear();
        var player = new PlayerRandom(_manager);
        _randomContainer[RandomType.Player] = player;
        player.Initialize();
        var mode = new CameraModeRandom(_manager, _nextTime);
        _randomContainer[RandomType.CameraMode] = mode;
        mode.Initialize();
        _initialized = true;
    }

    /// <summary>Switches one rotation (off discards its cycle) and announces it; the first change comes a full period later.</summary>
    public void ActiveRandom(RandomType randomType, bool isActive)
    {
        if (!_randomContainer.TryGetValue(randomType, out var random)) return;
        random.IsRandom = isActive;
        _elapsedTime = 0f;
        if (!isActive) random.ClearData();
        var type = randomType == RandomType.CameraMode ? SpectatorEvent.eType.RANDOM_CAMERA_MODE : SpectatorEvent.eType.RANDOM_OBSERVER_TARGET_PLAYER;
        SpectatorNotify.SendNotify(type, RaceStorage.CameraTargetVehicle, isActive);
    }

    /// <summary>One frame with that frame's real (unscaled) time.</summary>
    public void Update(float unscaledDeltaTime)
    {
        if (!IsPlaying) return;
        _elapsedTime += unscaledDeltaTime;
        if (_elapsedTime < _nextTime) return;
        _elapsedTime = 0f;
        if (IsRandomCameraMode) MoveToNextItem(RandomType.CameraMode);
        if (IsRandomUser && RaceStorage.UserDic.Count > 1) MoveToNextItem(RandomType.Player);
    }

    /// <summary>Advances one rotation and applies its new current item; false when it could not advance.</summary>
    public bool MoveToNextItem(RandomType randomType)
    {
        if (!_randomContainer.TryGetValue(randomType, out var random)) return true;
        if (!random.MoveToNextItem()) return false;
        switch (random.GetCurrentItem())
        {
            case CameraModeRandom.Data mode:
                _manager.ChangeObserverCameraModeBySerialNo(mode.cameraMode);
                break;
            case PlayerRandom.Data { actor: { } actor } when EngineObject.Exists(actor) && actor.SceneObject.ActiveInHierarchy:
                _manager.ChangeObserverCameraTarget(actor, false);
                break;
        }
        return true;
    }

    /// <summary>The followed racer left: the racer rotation moves on when it is on and a racer is still there.</summary>
    public void TargetMissing()
    {
        if (!IsRandomUser) return;
        foreach (var user in RaceStorage.UserRankList)
        {
            if (!EngineObject.Exists(user) || !user.SceneObject.ActiveInHierarchy) continue;
            MoveToNextItem(RandomType.Player);
            return;
        }
    }

    public void ResetElapsedTime() => _elapsedTime = 0f;

    /// <summary>One item of a rotation's deck.</summary>
    public abstract class BaseRandomData;

    /// <summary>A rotation: on or off, and its queue whose head is the current item.</summary>
    public abstract class BaseRandom
    {
        protected readonly ObserverCameraManager _manager;
        protected readonly Queue<BaseRandomData> _dataList = new();

        protected BaseRandom(ObserverCameraManager manager) => _manager = manager;

        public bool IsRandom { get; set; }

        public IReadOnlyCollection<BaseRandomData> DataList => _dataList;

        public abstract void Initialize();

        /// <summary>Drops the head when another item follows it.</summary>
        public virtual bool MoveToNextItem()
        {
            if (_dataList.Count <= 1) return false;
            _dataList.Dequeue();
            return true;
        }

        public void ClearData() => _dataList.Clear();

        public BaseRandomData? GetCurrentItem() => _dataList.TryPeek(out var head) ? head : null;
    }

    /// <summary>The racer rotation: cycles of the unfinished racers other than the one followed when dealt.</summary>
    public sealed class PlayerRandom(ObserverCameraManager manager) : BaseRandom(manager)
    {
        public sealed class Data : BaseRandomData
        {
            public ActorUser? actor;
        }

        private readonly List<byte> _deal = [];

        public override void Initialize() { }

        public override bool MoveToNextItem()
        {
            while (true)
            {
                if (!base.MoveToNextItem() && !CreateData()) return false;
                if (GetCurrentItem() is Data { actor: { } head } && EngineObject.Exists(head) && head.IsFinish) continue;
                return true;
            }
        }

        /// <summary>Deals a cycle; false with fewer than two racers, or fewer than two candidates.</summary>
        public bool CreateData()
        {
            var ranks = RaceStorage.UserRankList;
            if (ranks.Count < 2) return false;
            _deal.Clear();
            foreach (var user in ranks)
                if (EngineObject.Exists(user) && !user.IsFinish && !user.IsFocused) _deal.Add(user.UserIndex);
            if (_deal.Count < 2) return false;
            _deal.Shuffle();
            foreach (var index in _deal)
                if (RaceStorage.UserDic.TryGetValue(index, out var user)) _dataList.Enqueue(new Data { actor = user });
            return true;
        }
    }

    /// <summary>The mode rotation: cycles of every usable mode in a shuffled order.</summary>
    public sealed class CameraModeRandom(ObserverCameraManager manager, float defaultPlayerFollowTime) : BaseRandom(manager)
    {
        public sealed class Data : BaseRandomData
        {
            public byte cameraMode;
        }

        private readonly List<byte> _random = [];
        /// <summary>The rotation period it was made with (not read by the rotation).</summary>
        public float DefaultPlayerFollowTime { get; } = defaultPlayerFollowTime;

        public IReadOnlyList<byte> Deck => _random;

        public override void Initialize()
        {
            _random.Clear();
            foreach (var row in _manager.ObserverCameraDatas)
                if (!row.UnUsed) _random.Add(row.SerialNo);
        }

        public override bool MoveToNextItem()
        {
            if (RaceStorage.CameraTargetVehicle is not { } target || !EngineObject.Exists(target) || !target.SceneObject.ActiveInHierarchy) return false;
            if (!base.MoveToNextItem()) CreateData();
            return true;
        }

        public void CreateData()
        {
            _random.Shuffle();
            foreach (var mode in _random) _dataList.Enqueue(new Data { cameraMode = mode });
        }
    }
}
