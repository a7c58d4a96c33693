using System.Numerics;
using Engine;
using Game.Core;
using Game.Protocol.Enums;
using Game.Race.Session;
using Game.Race.Track;

namespace Game.Race.Actors;

/// <summary>
/// Reacts to the track's trigger areas: boost pads (each pad locked 0.1 s after it fires), slow mud and dark areas
/// (on from the first contact until 0.3 s of real time after the last). Gimmick triggers belong to the track
/// gimmicks and pass through here untouched. Frame component with trigger enter and stay; main thread.
/// </summary>
public partial class ComponentTriggerGimmick : ComponentBase, IUpdate, ITriggerEnter, ITriggerStay
{
    public const string TRIGGER_BOOST_TYPE1 = "TRIGGER_BOOST_TYPE1";
    public const string TRIGGER_BOOST_TYPE2 = "TRIGGER_BOOST_TYPE2";
    public const string TRIGGER_SLOW = "TRIGGER_SLOW";
    public const string TRIGGER_HEAD_LIGHT = "TRIGGER_HEAD_LIGHT";

    private float _intervalTime = 0.1f;
    private float _speedDecreaseRatioByMud;
    // Sized for a track's pads and area tags at once, so that meeting a new one mid-race does not grow them.
    private readonly Dictionary<int, float> _triggerDic = new(64);
    private readonly Dictionary<string, TriggerTime> _triggerTimeDic = new(16);
    private readonly List<TriggerTime> _triggerTimes = new(16);

    /// <summary>The area tags of the track's trigger layer, whose contact records are made at start rather than at the first contact.</summary>
    private static readonly string[] KnownTags =
        [TRIGGER_BOOST_TYPE1, TRIGGER_BOOST_TYPE2, TRIGGER_SLOW, TRIGGER_HEAD_LIGHT, Var.TAG_GIMMICK_TRIGGER_1, Var.TAG_GIMMICK_TRIGGER_2,
            Var.TAG_JUMP_TRIGGER, Var.TAG_JUMP_NORMAL, Var.TAG_WATER_MUD, Var.TAG_WATER_CLEAN, Var.TAG_WATER_SPRAY, Var.TAG_TRACK_ITEM_TRAP,
            SceneObject.DefaultTag];

    public override void Init()
    {
        _speedDecreaseRatioByMud = RaceStorage.TrackTableData?.SpeedDecreaseRatioByObstacle ?? 0f;
        foreach (var tag in KnownTags) RecordOf(tag);
    }

    private TriggerTime RecordOf(string tag)
    {
        if (_triggerTimeDic.TryGetValue(tag, out var record)) return record;
        record = new TriggerTime(this, tag);
        _triggerTimeDic.Add(tag, record);
        _triggerTimes.Add(record);
        return record;
    }

    public virtual void OnTriggerEnter(Collider other)
    {
        var user = _user;
        if (user is null || other.SceneObject.Layer != Var.LAYER_TRACK_TRIGGER) return;
        string tag = other.SceneObject.Tag;
        switch (tag)
        {
            case TRIGGER_BOOST_TYPE1:
            case TRIGGER_BOOST_TYPE2:
                if (!IsEnable(other.GetHashCode())) return;
                if (user.IsLocalSimulation)
                    user.BoostSystem.Start(BoostType.TRIGGER_BOOST, tag == TRIGGER_BOOST_TYPE1 ? 0 : 1, other.Transform.Forward);
                return;
            case TRIGGER_SLOW:
                user.SetDecelerationArea(true, _speedDecreaseRatioByMud);
                return;
            case TRIGGER_HEAD_LIGHT:
                user.LightController.DarkArea = true;
                return;
            case Var.TAG_GIMMICK_TRIGGER_1:
            case Var.TAG_GIMMICK_TRIGGER_2:
                // The effects act on racers simulated here (and reach the others by message); each gimmick kind
                // decides itself whom its own reaction moves.
                if (user.IsLocalSimulation) other.SceneObject.GetComponentInParent<GimmickEffect>()?.Execute(user);
                other.SceneObject.GetComponent<GimmickObjectTrigger>()?.gimmick?.Execute(user);
                return;
        }
    }

    public virtual void OnTriggerStay(Collider other)
    {
        if (_user is null || other.SceneObject.Layer != Var.LAYER_TRACK_TRIGGER) return;
        RecordOf(other.SceneObject.Tag).SetOn();
    }

    public virtual void OnUpdate()
    {
        float now = Time.RealtimeSinceStartup;
        for (int i = 0; i < _triggerTimes.Count; i++)
        {
            var r = _triggerTimes[i];
            if (r.IsOn && now - r.Time >= TriggerTime.TRIGGET_OFF_TIME) r.SetOff();
        }
    }

    /// <summary>A pad seen for the first time, or whose lock has passed, is locked for the interval and passes.</summary>
    private bool IsEnable(int hash)
    {
        float now = Time.RealtimeSinceStartup;
        if (_triggerDic.TryGetValue(hash, out float until) && now < until) return false;
        _triggerDic[hash] = now + _intervalTime;
        return true;
    }

    /// <summary>The contact record of one area tag.</summary>
    public sealed class TriggerTime(ComponentTriggerGimmick parent, string name)
    {
        public const float TRIGGET_OFF_TIME = 0.3f;

        private readonly ComponentTriggerGimmick _parent = parent;

        public string Name { get; } = name;

        public bool IsOn { get; private set; }

        public float Time { get; private set; }

        public void SetOn()
        {
            Time = Engine.Time.RealtimeSinceStartup;
            if (IsOn) return;
            IsOn = true;
            var user = _parent._user!;
            if (Name == TRIGGER_SLOW) user.SetDecelerationArea(true, _parent._speedDecreaseRatioByMud);
            else if (Name == TRIGGER_HEAD_LIGHT) user.LightController.DarkArea = true;
        }

        public void SetOff()
        {
            IsOn = false;
            var user = _parent._user!;
            if (Name == TRIGGER_SLOW) user.SetDecelerationArea(false, 0f);
            else if (Name == TRIGGER_HEAD_LIGHT) user.LightController.DarkArea = false;
        }
    }
}
