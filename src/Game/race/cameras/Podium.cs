using System.Numerics;
using Engine;
using Game.App;
using Game.Core;
using Game.Protocol.Enums;
using Game.Race.Actors;
using Game.Race.Presentation;
using Game.Race.Session;

namespace Game.Race.Cameras;

/// <summary>
/// The podium timeline: the staged set "PodiumDirectingRoot" with the win board (solo or team places) and the league
/// point board, filmed by the set's cameras into the result popup's render texture. The top finishers' (or the winning
/// team's) car and driver clones are lent to the set's slots when it loads; the local player not on the podium stands
/// on the point board. <see cref="NextStep"/> switches between the boards. Its request stays at the head of the queue
/// after it ends (<see cref="BaseTimeLine.EndLevelType.State"/>). Main thread only.
/// </summary>
public sealed class Podium : BaseTimeLine
{
    public enum Step { None = 0, WinBoard = 1, PointBoard = 2 }

    public const string PODIUM_PREFAB_NAME = "PodiumDirectingRoot";
    public const string WINBOARD_ROOT = "@WinBoardRoot";
    public const string WINBOARD_CAMERA = "@WinBoard_Camera";
    public const string WINBOARD_SINGLE_ROOT = "@SoloRoot";
    public const string WINBOARD_TEAM_ROOT = "@TeamRoot";
    public const string WINBOARD_TEAM_ODD = "@Odd";
    public const string WINBOARD_TEAM_EVEN = "@Even";
    public const string WINBOARD_MODEL_ROOT = "@{0:00}_{1}";
    public const string POINTBOARD_ROOT = "@PointBoardRoot";
    public const string POINTBOARD_USER_ROOT = "@PointBoardModelRoot";
    public const string POINTBOARD_CAMERA = "@PointBoard_Camera";
    public const string POINTBOARD_MODEL_ROOT = "@PointBoard_{0}";
    public const string DRIVER = "Driver";

    /// <summary>The place number of the point board.</summary>
    public const int PointBoardPlace = 255;

    public readonly string PODIUM_PREFAB_PATH;

    private SceneObject? _winBoardRoot, _winBoardUserRoot, _soloRoot, _teamRoot, _pointBoard, _pointBoardUserRoot, _pointBoardCamera;
    private Step _step;
    private bool _exsistMeInPodiumUser;
    private bool _loading;
    private bool _staged;

    public Podium() => PODIUM_PREFAB_PATH = "InGameDirecting/DirectingTimeLine/Podium";

    public override DirectingTimeLineType DirectingTimeLineType => DirectingTimeLineType.Podium;

    public override DirectingTimeLineType GetTimeLineType() => DirectingTimeLineType.Podium;

    public Step CurrentStep => _step;

    public bool ExsistMeInPodiumUser => _exsistMeInPodiumUser;

    public SceneObject? Root => _director?.SceneObject;

    public SceneObject? WinBoardRoot => _winBoardRoot;

    public SceneObject? WinBoardUserRoot => _winBoardUserRoot;

    public SceneObject? PointBoard => _pointBoard;

    public override void Initialize(DirectingTimeLineManager parent)
    {
        base.Initialize(parent);
        _step = Step.None;
        _endLevelType = EndLevelType.State;
        _exsistMeInPodiumUser = false;
        _staged = false;
    }

    /// <summary>The finish: the set is loaded (shown with <paramref name="isActive"/>) and the result's racers are staged on it.</summary>
    public override void PreLoadResources(bool isActive)
    {
        base.PreLoadResources(isActive);
        if (!_isLoaded) LoadSet(null);
    }

    /// <summary>What waits for the set still loading (a play that came before the load answered).</summary>
    private Action? _whenLoaded;

    /// <summary>Loads the set once; <paramref name="then"/> runs when it is loaded (at once when it is).</summary>
    private void LoadSet(Action? then)
    {
        if (_isLoaded)
        {
            then?.Invoke();
            return;
        }
        _whenLoaded += then;
        if (_loading) return;
        _loading = true;
        ResourceManager.LoadObject(PODIUM_PREFAB_PATH, PODIUM_PREFAB_NAME, o =>
        {
            _loading = false;
            var after = _whenLoaded;
            _whenLoaded = null;
            PostLoadedResources(o);
            after?.Invoke();
        }, null, false, true);
    }

    /// <summary>The loaded set: its boards, roots and camera are found and the result's racers are staged.</summary>
    public override void PostLoadedResources(SceneObject? loaded)
    {
        base.PostLoadedResources(loaded);
        if (!_isLoaded || loaded is null) return;
        var root = loaded.Transform;
        _winBoardRoot = root.FindDescendant(WINBOARD_ROOT)?.SceneObject;
        _soloRoot = root.FindDescendant(WINBOARD_SINGLE_ROOT)?.SceneObject;
        _teamRoot = root.FindDescendant(WINBOARD_TEAM_ROOT)?.SceneObject;
        _pointBoard = root.FindDescendant(POINTBOARD_ROOT)?.SceneObject;
        _pointBoardUserRoot = _pointBoard?.Transform.FindDescendant(POINTBOARD_USER_ROOT)?.SceneObject;
        _pointBoardCamera = _pointBoard?.Transform.FindDescendant(POINTBOARD_CAMERA)?.SceneObject;
        if (_pointBoardCamera is null) Log.Error("Not Find \"@PointBoard_Camera\" Object... in " + loaded.Name);
        StageRacers();
    }

    /// <summary>
    /// Lays the win board out from the result: the solo root, or the team root's odd or even slots for the winning
    /// team's size; the top three finishers (solo) or the winning team in rank order take their places, and the local
    /// player off the podium stands on the point board. Once per finish.
    /// </summary>
    private void StageRacers()
    {
        if (_staged || !_isLoaded) return;
        // The finish state loads the set 3 s after the race closed, which may be before the server's result has come:
        // nobody has a place yet then, and the racers are staged when the popup plays the podium with the result.
        if (!RaceStorage.UserRankList.Any(u => u?.GameEndData is not null)) return;
        _staged = true;
        if (RaceStorage.MatchType != RaceMatchType.Solo)
        {
            int winners = 0;
            foreach (var u in RaceStorage.UserRankList)
                if (u is not null && u.TeamType == RaceStorage.ResultInfo.WinTeam) winners++;
            var name = (winners & 1) == 1 ? WINBOARD_TEAM_ODD : WINBOARD_TEAM_EVEN;
            var team = _teamRoot;
            _winBoardUserRoot = team is null ? null : (team.Transform.Find(name) ?? team.Transform.FindDescendant(name))?.SceneObject;
            _soloRoot?.SetActive(false);
            team?.SetActive(true);
        }
        else
        {
            _winBoardUserRoot = _soloRoot;
            _soloRoot?.SetActive(true);
            _teamRoot?.SetActive(false);
        }
        if (_pointBoardCamera is null) return;

        var me = RaceStorage.Me is { } m && EngineObject.Exists(m) ? m : null;
        bool meCandidate = !RaceStorage.IsSpectator && me is not null;
        _exsistMeInPodiumUser = false;
        if (RaceStorage.MatchType == RaceMatchType.Solo)
        {
            foreach (var u in RaceStorage.UserRankList)
            {
                if (u?.GameEndData is not { IsFinished: true } end || end.Rank is < 1 or > 3) continue;
                CreatePodiumUser(u, end.Rank);
                if (ReferenceEquals(u, me)) { _exsistMeInPodiumUser = true; meCandidate = false; }
            }
        }
        else if (RaceStorage.MatchType == RaceMatchType.Team)
        {
            int place = 1;
            foreach (var u in RaceStorage.UserRankList)
            {
                if (u?.GameEndData is not { Win: true }) continue;
                CreatePodiumUser(u, place++);
                if (ReferenceEquals(u, me)) { _exsistMeInPodiumUser = true; meCandidate = false; }
            }
        }
        if (meCandidate) CreatePodiumUser(me!, PointBoardPlace);
    }

    private static string DriverSlotName(int index) =>
        index == PointBoardPlace ? string.Format(POINTBOARD_MODEL_ROOT, DRIVER) : string.Format(WINBOARD_MODEL_ROOT, index, DRIVER);

    private static string VehicleSlotName(int index, VehicleType type) =>
        index == PointBoardPlace ? string.Format(POINTBOARD_MODEL_ROOT, type.ToString()) : string.Format(WINBOARD_MODEL_ROOT, index, type.ToString());

    /// <summary>Lends one racer's clones to the slots of <paramref name="index"/> (a place, or 255 for the point board).</summary>
    public void CreatePodiumUser(ActorUser user, int index)
    {
        if (_parent is null) return;
        var searchRoot = index == PointBoardPlace ? _pointBoard?.Transform : _winBoardUserRoot?.Transform;
        string driverSlotName = DriverSlotName(index), vehicleSlotName = VehicleSlotName(index, user.VehicleType);
        var vehicleSlot = searchRoot?.FindDescendant(vehicleSlotName)?.SceneObject;
        var driverSlot = searchRoot?.FindDescendant(driverSlotName)?.SceneObject;
        if (vehicleSlot is null || driverSlot is null) return;

        if (!_parent.GetAppliedCloneVehicle(user.UserIndex, ref vehicleSlot)) return;
        vehicleSlot.SetLayerRecursively(Var.LAYER_UI);
        if (!_parent.GetAppliedCloneDriver(user.UserIndex, true, ref driverSlot)) return;
        driverSlot.SetLayerRecursively(Var.LAYER_UI);
        _vehicleModels.TryAdd(user.UserIndex, vehicleSlot.Transform);
        _driverModels.TryAdd(user.UserIndex, driverSlot.Transform);

        driverSlot.SetActive(false);
        driverSlot.SetActive(true);
        var ctrl = driverSlot.AddComponent<DriverAnimatorCtrl>();
        ctrl.Initialize(null);
        ctrl.SetBool(DriverAnimatorData.AnimatorBoolParameter.IsBike, false);
        ctrl.SetBool(DriverAnimatorData.AnimatorBoolParameter.IsCar, false);
        ctrl.SetBool(DriverAnimatorData.AnimatorBoolParameter.IsDirection, true);
        ctrl.SetInt(DriverAnimatorData.AnimatorIntParameter.DirectionType, (int)DriverAnimationDirectionType.Podium);
        ctrl.SetInt(DriverAnimatorData.AnimatorIntParameter.DirectionParameter, index);
    }

    public override void Play(TimeLinePlayData param)
    {
        base.Play(param);
        if (_isLoaded)
        {
            StageRacers();
            PlayTimeLine();
        }
        else LoadSet(() => { StageRacers(); PlayTimeLine(); });
    }

    public override void PlayTimeLine()
    {
        base.PlayTimeLine();
        _step = Step.WinBoard;
        UpdateStep();
        if (RaceStorage.MainCamera is RaceCamera cam && EngineObject.Exists(cam))
        {
            cam.SetMaskLayer(0);
            cam.Cam.ClearFlags = CameraClearFlags.Color;
            cam.Cam.ClearColor = new Color(0f, 0f, 0f, 0f);
        }
        if (_director is not null) _director.UpdateMode = DirectorUpdateMode.GameTime;
        if (_param is not null)
        {
            var cb = _param.PlayCallbeck;
            _param.PlayCallbeck = null;
            cb?.Invoke();
        }
    }

    /// <summary>Step -1 moves on to the next step; any other value becomes the step.</summary>
    public override void NextStep(int step)
    {
        _step = step == -1 ? (Step)((int)_step + 1) : (Step)step;
        UpdateStep();
    }

    private void UpdateStep()
    {
        UpdateRenderCamera();
        switch (_step)
        {
            case Step.WinBoard:
                if (_winBoardRoot is not null) _winBoardRoot.Transform.LocalPosition = Vector3.Zero;
                if (_pointBoard is not null) _pointBoard.Transform.LocalPosition = 20f * Vector3.UnitY;
                break;
            case Step.PointBoard:
                if (_winBoardRoot is not null) _winBoardRoot.Transform.LocalPosition = 10f * Vector3.UnitY;
                if (_pointBoard is not null) _pointBoard.Transform.LocalPosition = Vector3.Zero;
                if (!RaceStorage.IsSpectator && RaceStorage.Me is { } me && EngineObject.Exists(me) && _exsistMeInPodiumUser)
                    CreatePodiumUser(me, PointBoardPlace);
                break;
        }
    }

    /// <summary>Aims the render-texture camera from the current board's camera into the result popup's texture.</summary>
    private void UpdateRenderCamera()
    {
        if (_parent is null || _director is null) return;
        var provider = _parent.ResultRenderTextureProvider;
        if (provider is null) { Log.Error("Not Opened UIPopupBattleResult..."); return; }
        var texture = provider();
        if (texture is null) { Log.Error("UIPopupBattleResult RenderTexture is Null..."); return; }
        texture.Clear(new Color(0f, 0f, 0f, 0f));
        var rootName = _step == Step.WinBoard ? WINBOARD_CAMERA : POINTBOARD_CAMERA;
        var camRoot = _director.SceneObject.Transform.FindDescendant(rootName);
        if (camRoot is null) { Log.Error($"Not Find \"{rootName}\" Object... in {_director.SceneObject.Name}"); return; }
        var camera = _parent.RenderCamera;
        camera.Transform.SetParent(camRoot, keepWorld: false);
        camera.Transform.SetLocalPositionAndRotation(Vector3.Zero, Quaternion.Identity);
        camera.TargetTexture = texture;
        camera.ClearFlags = CameraClearFlags.Color;
        camera.ClearColor = new Color(0f, 0f, 0f, 0f);
        camera.CullingMask = 1 << Var.LAYER_UI;
        camera.Enabled = true;
    }
}
