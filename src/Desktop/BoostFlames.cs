using Engine;
using Game.DataTables;
using Game.Protocol.Enums;
using Game.Race.Actors;
using Game.Race.Presentation;
using Game.Race.Session;
using FXType = Game.Race.Presentation.VehicleFXController.FXType;

namespace Desktop;

/// <summary>
/// Shows boost flames in the window while the racers' boost system is still a stand-in that only records starts:
/// every recorded start shows the boost kind's effect with its first row for the row's using time. B starts a nitro
/// boost on the player's car. It also puts the race's render features (the speed blur from the player's speed) on
/// the scene. Main thread.
/// </summary>
public sealed class BoostFlames : Component
{
    private readonly Dictionary<ActorUser, int> _seen = [];
    private readonly List<(ActorUser user, FXType type, float until)> _running = [];

    public static FXType? EffectOf(BoostType type) => type switch
    {
        BoostType.START_BOOST => FXType.StartBoost,
        BoostType.DRIFT_BOOST => FXType.DriftBoost,
        BoostType.TURBO_BOOST => FXType.TurboBoost,
        BoostType.NITRO_BOOST => FXType.NitroBoost,
        BoostType.TWIN_BOOST => FXType.TwinBoost,
        BoostType.TRIGGER_BOOST => FXType.TriggerBoost,
        BoostType.HYPER_BOOST => FXType.HyperBoost,
        _ => null,
    };

    private RadialSpeedBlurController? _blur;

    public override void OnCreate()
    {
        SceneObject.AddComponent<RenderFeatures>();
        _blur = SceneObject.AddComponent<RadialSpeedBlurController>();
    }

    public override void OnFrame()
    {
        foreach (var user in RaceStorage.UserDic.Values)
        {
            if (!Exists(user) || user.BoostSystem is not { } boosts) continue;
            if (user.IsMe && _blur is not null && _blur.targetRigidbody is null) _blur.targetRigidbody = user.SceneObject.GetComponent<RigidBody>();
            if (user.IsMe && Input.GetKey(Key.B) && !_running.Exists(r => ReferenceEquals(r.user, user) && r.type == FXType.NitroBoost))
                boosts.Start(BoostType.NITRO_BOOST);
            int seen = _seen.GetValueOrDefault(user);
            for (int i = seen; i < boosts.Started.Count; i++) Show(user, boosts.Started[i].type);
            _seen[user] = boosts.Started.Count;
        }

        for (int i = _running.Count - 1; i >= 0; i--)
        {
            var (user, type, until) = _running[i];
            if (Time.TimeSinceStart < until) continue;
            if (Exists(user)) user.FxController?.RemoveEffect(type);
            _running.RemoveAt(i);
        }
    }

    private static RaceBoostDataTable? FirstRow(BoostType boost)
    {
        if (DataTableManager.Instance.GetDataTableList(RaceBoostDataTable_List.NAME) is not { } list) return null;
        foreach (var r in list.DataList.Values)
            if (r is RaceBoostDataTable b && b.BoostType == boost) return b;
        return null;
    }

    private void Show(ActorUser user, BoostType boost)
    {
        if (EffectOf(boost) is not { } type || FirstRow(boost) is not { } row) return;
        user.FxController?.ShowEffect(type, row);
        _running.RemoveAll(r => ReferenceEquals(r.user, user) && r.type == type);
        _running.Add((user, type, Time.TimeSinceStart + MathF.Max(1f, row.UsingTime)));
    }
}
