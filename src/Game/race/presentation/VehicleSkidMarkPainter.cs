using System.Numerics;
using Engine;
using Game.App;
using Game.Core;
using Game.Race.Actors;

namespace Game.Race.Presentation;

/// <summary>
/// Skid marks of the focused vehicle: reasons to mark (drift, over-steer, gimmicks, track items) are installed and
/// removed with a look and a width, the last installed deciding the look; every frame the wheel graphics ask it to
/// paint or stop per rear wheel. A point is cast down to the road, smoothed, and added to the wheel's strip on the
/// look's mesh (<see cref="VehicleSkidMark"/>); while the look loads points and breaks are recorded and replayed when
/// it arrives. Inert for vehicles that are not focused and on low-end devices. Painting allocates nothing. Main thread.
/// </summary>
public sealed class VehicleSkidMarkPainter
{
    public enum SkidMarkType
    {
        None = 0,
        Drift = 1,
        TrackItem = 2,
        Gimmick = 3,
        OverSteering = 4,
    }

    /// <summary>One installed reason.</summary>
    public sealed class InstallInfo(SkidMarkType type, string name, float width)
    {
        public SkidMarkType SkidMarkType = type;
        public string SkidMarkName = name;
        public float Width = width;
    }

    /// <summary>The strip state of one rear wheel.</summary>
    public sealed class WheelSkidData(WheelData data)
    {
        public WheelData Data = data;
        public int PrevSegment = -1;
        public float ElapsedTime;
        public Vector3 Position;
        public Vector3 Direction;
    }

    /// <summary>A point recorded while the look loads; a zero normal marks a break.</summary>
    public readonly record struct SkidHistoryData(WheelPositionType WheelType, Vector3 Position, Vector3 Normal, float Intencity);

    public const float RAY_LENGTH = 3f;
    public const float INTENSITY_RAMP = 0.05f;
    public const float MIN_STEP = 0.2f;
    public const float SMOOTHING = 0.6f;
    public const string SKID_MARK_PATH = "FX_InGame/SkidMark";
    private const float ZeroSquared = 1e-10f;

    private readonly ActorVehicle? _vehicle;
    private InstallInfo? _curInstallInfo;
    private string _curSkidMarkName = string.Empty;
    private VehicleSkidMark? _curSkidMark;
    private readonly List<SkidHistoryData> _skidMarkHistoryList = [];
    private readonly Dictionary<WheelPositionType, WheelSkidData> _skidMarkDatas = [];
    private readonly Dictionary<string, VehicleSkidMark?> _skidMarks = new(StringComparer.Ordinal);
    private readonly List<InstallInfo> _installHistory = [];
    /// <summary>One reason record per kind, made on its first install and reused, so that installing allocates nothing.</summary>
    private readonly InstallInfo?[] _infoByType = new InstallInfo?[(int)SkidMarkType.OverSteering + 1];
    private readonly bool[] _recallCut = new bool[3];

    public VehicleSkidMarkPainter(ActorVehicle vehicle)
    {
        Actor = vehicle;
        if (!vehicle.IsFocused) return;
        _vehicle = vehicle;
        foreach (var w in vehicle.WheelRList) _skidMarkDatas[w.PositionType] = new WheelSkidData(w);
    }

    public ActorVehicle Actor { get; }

    public bool IsActive => _installHistory.Count > 0;

    public InstallInfo? Current => _curInstallInfo;

    public string CurrentName => _curSkidMarkName;

    public VehicleSkidMark? CurrentMark => _curSkidMark;

    public IReadOnlyList<InstallInfo> InstallHistory => _installHistory;

    public int HistoryCount => _skidMarkHistoryList.Count;

    public WheelSkidData? Wheel(WheelPositionType type) => _skidMarkDatas.GetValueOrDefault(type);

    public bool IsInstalled(SkidMarkType type) => IndexOf(type) >= 0;

    private int IndexOf(SkidMarkType type)
    {
        for (int i = 0; i < _installHistory.Count; i++)
            if (_installHistory[i].SkidMarkType == type) return i;
        return -1;
    }

    /// <summary>Where looks come from (the resource manager by default; tests hold loads back).</summary>
    public Action<string, string, Action<SceneObject?>> LoadLook { get; set; } =
        static (path, name, done) => ResourceManager.LoadObject(path, name, done, null, false, true);

    public void Install(SkidMarkType type, string skidMarkName, float width)
    {
        if (GameManager.IsLowDevice || _vehicle is null || string.IsNullOrEmpty(skidMarkName)) return;
        int at = IndexOf(type);
        if (at >= 0) _installHistory.RemoveAt(at);
        var info = InfoFor(type, skidMarkName, width);
        _installHistory.Add(info);
        if (skidMarkName != _curSkidMarkName)
        {
            Unload();
            Load(info);
        }

        _curInstallInfo = info;
    }

    public void Uninstall(SkidMarkType type)
    {
        if (!IsActive) return;
        int at = IndexOf(type);
        if (at < 0) return;
        var removed = _installHistory[at];
        _installHistory.RemoveAt(at);
        if (!ReferenceEquals(removed, _curInstallInfo)) return;
        if (_installHistory.Count == 0)
        {
            Unload();
            _curInstallInfo = null;
            return;
        }

        var last = _installHistory[^1];
        if (last.SkidMarkName != _curSkidMarkName)
        {
            Unload();
            Load(last);
        }

        _curInstallInfo = last;
    }

    private InstallInfo InfoFor(SkidMarkType type, string name, float width)
    {
        int i = (int)type;
        if ((uint)i >= (uint)_infoByType.Length) return new InstallInfo(type, name, width);
        var info = _infoByType[i] ??= new InstallInfo(type, name, width);
        info.SkidMarkName = name;
        info.Width = width;
        return info;
    }

    private void Load(InstallInfo info)
    {
        _curSkidMarkName = info.SkidMarkName;
        if (!_skidMarks.ContainsKey(info.SkidMarkName))
        {
            _skidMarks[info.SkidMarkName] = null;
            // The record is reused by later installs of its kind: the load keeps the name and width it was asked with.
            StartLoad(info.SkidMarkName, info.Width);
        }

        _curSkidMark = _skidMarks[info.SkidMarkName];
    }

    // Apart from Load, so that an install of a mark already loaded builds no callback.
    private void StartLoad(string name, float width)
    {
        if (EffectManager.IsCatalogueKey(SKID_MARK_PATH, name))
            LoadLook(SKID_MARK_PATH, name, o => Loaded(name, width, o));
        else Debug.LogError("Refused skid-mark address outside the content: " + name);
    }

    private void Loaded(string name, float width, SceneObject? o)
    {
        if (o is null)
        {
            Debug.LogError(name + " is not found skid mark!");
            return;
        }

        var mark = o.GetOrAddComponent<VehicleSkidMark>();
        mark.Initialize(width);
        _skidMarks[name] = mark;
        if (name != _curSkidMarkName) return;
        _curSkidMark = mark;
        Recall();
    }

    private void Unload()
    {
        _curSkidMark = null;
        _curSkidMarkName = string.Empty;
        _skidMarkHistoryList.Clear();
        foreach (var d in _skidMarkDatas.Values)
        {
            d.PrevSegment = -1;
            d.Position = Vector3.Zero;
            d.Direction = Vector3.Zero;
        }
    }

    /// <summary>A grounded rear wheel of a visible vehicle, every frame: one smoothed road point on its strip.</summary>
    public void UpdatePainting(WheelPositionType wheel)
    {
        if (!IsActive || !_skidMarkDatas.TryGetValue(wheel, out var d)) return;
        var parent = d.Data.Parent ?? d.Data.MeshRoot;
        if (parent is null) return;
        var origin = parent.Position + parent.Right * d.Data.CenterOffset;
        if (!MultiRaycaster.Raycast(origin, -parent.Up, out var hit, RAY_LENGTH, Var.LAYER_MASK_ROAD))
        {
            StopPainting(wheel);
            return;
        }

        bool hasPosition = d.Position.LengthSquared() >= ZeroSquared;
        var delta = hasPosition ? hit.Point - d.Position : Vector3.Zero;
        float intensity = Math.Clamp(d.ElapsedTime / INTENSITY_RAMP, 0f, 1f);
        d.ElapsedTime += Time.DeltaTime;
        bool hasDirection = d.Direction.LengthSquared() >= ZeroSquared;
        if (hasDirection && delta.Length() < MIN_STEP) return;

        Vector3 point, direction;
        if (!hasPosition)
        {
            point = hit.Point;
            direction = delta;
        }
        else
        {
            var predicted = d.Position + MathEx.Normalized(d.Direction) * delta.Length();
            point = predicted + (hit.Point - predicted) * SMOOTHING;
            direction = point - d.Position;
        }

        d.Position = point;
        d.Direction = direction;
        if (_curSkidMark is null) Remember(wheel, point, hit.Normal, intensity);
        else Painting(wheel, point, hit.Normal, intensity, false);
    }

    /// <summary>The wheel left the road (or the vehicle is hidden): its strip closes; while loading a break is recorded.</summary>
    public void StopPainting(WheelPositionType wheel)
    {
        if (!IsActive || !_skidMarkDatas.TryGetValue(wheel, out var d)) return;
        if (_curSkidMark is null)
        {
            Remember(wheel, Vector3.Zero, Vector3.Zero, 0f);
            return;
        }

        d.PrevSegment = -1;
        d.ElapsedTime = 0f;
        d.Position = Vector3.Zero;
        d.Direction = Vector3.Zero;
    }

    private int Painting(WheelPositionType wheel, Vector3 position, Vector3 normal, float intensity, bool isCutOff)
    {
        var d = _skidMarkDatas[wheel];
        int previous = isCutOff ? -1 : d.PrevSegment;
        d.PrevSegment = _curSkidMark!.AddSkidMark(position, normal, intensity, previous);
        return d.PrevSegment;
    }

    private void Remember(WheelPositionType wheel, Vector3 position, Vector3 normal, float intensity) =>
        _skidMarkHistoryList.Add(new SkidHistoryData(wheel, position, normal, intensity));

    private void Recall()
    {
        if (_skidMarkHistoryList.Count == 0) return;
        for (int i = 0; i < _recallCut.Length; i++) _recallCut[i] = true;
        foreach (var h in _skidMarkHistoryList)
        {
            int w = (int)h.WheelType;
            if ((uint)w >= (uint)_recallCut.Length || !_skidMarkDatas.ContainsKey(h.WheelType)) continue;
            if (h.Normal.LengthSquared() < ZeroSquared)
            {
                _recallCut[w] = true;
                continue;
            }

            Painting(h.WheelType, h.Position, h.Normal, h.Intencity, _recallCut[w]);
            _recallCut[w] = false;
        }
    }
}
