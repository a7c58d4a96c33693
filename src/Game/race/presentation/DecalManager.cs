using System.Numerics;
using Engine;
using Game.App;
using Game.DataTables;
using Game.Protocol.Data;
using Game.Race.Actors;

namespace Game.Race.Presentation;

/// <summary>
/// Paints vehicles' decals into their body texture ("_DecalTex"), one vehicle at a time. The factory queues a job per
/// dressed body; the queue runs one state step per frame: None (the target becomes the paint target) → Init (the
/// decals are painted through <see cref="SetDecals"/>) → InitWait (until it calls back) → Paint (committed, target
/// released) → Commit (callback). A target the garage has already set is painted as it stands.
/// Jobs whose target is destroyed are dropped; jobs whose target is inactive wait. The garage borrows the same
/// painter interactively once the queue is idle (the garage side, in its own file). Main thread.
/// </summary>
public sealed partial class DecalManager
{
    public const int LOBBY_TEXTURE_SIZE = 2048;
    /// <summary>The race texture size (1048, as the body textures are authored).</summary>
    public const int RACE_TEXTURE_SIZE = 1048;
    public const float SCALE_OFFSET = 0.2f;
    public const float MAX_SCALE = 5.0f;
    public const float MIN_SCALE = 0.7f;
    public const string DECAL_VAR_NAME = "_DecalTex";
    public const string DECAL_TEXTURE_PATH = "VehicleDeco/Texture/Decal/";
    /// <summary>The user index of a job that belongs to no race user.</summary>
    public const byte NoUser = 255;

    public enum ePaintState { None = 0, Init = 1, InitWait = 2, Paint = 3, Commit = 4, End = 5 }

    /// <summary>One queued job.</summary>
    public sealed class PaintInfo
    {
        public bool IsLobby;
        public ePaintState State;
        public SceneObject? TargetBase;
        public List<VehicleDecal> Decals = [];
        public byte UserIndex;
        public Action? FinishedCallback;
    }

    private readonly List<PaintInfo> _paintList = [];
    private readonly List<byte> _workingList = [];
    private PaintInfo? _curPaint;
    private bool _pumping;

    /// <summary>Depth of a decal's paint volume relative to its width.</summary>
    public float Scale = 3f;

    /// <summary>The runtime's manager, made on first use.</summary>
    public static DecalManager Instance => RuntimeServices.Of<DecalManager>();

    /// <summary>Forgets the runtime's manager (a check that paints from a clean queue); a fresh one is made on next use.</summary>
    public static void ResetInstance() => RuntimeServices.Current.Set<DecalManager>(null);

    /// <summary>A job of that user is unfinished.</summary>
    public bool IsWorking(byte userIndex) => _workingList.Contains(userIndex);

    /// <summary>No job is unfinished.</summary>
    public bool IsFinish => _workingList.Count == 0;

    /// <summary>Queues a job; an empty list calls <paramref name="finishedCallback"/> at once and queues nothing.</summary>
    public void PaintDecals(bool isLobby, SceneObject? target, List<VehicleDecal> decals, byte userIndex, Action? finishedCallback)
    {
        if (decals.Count == 0)
        {
            finishedCallback?.Invoke();
            return;
        }

        _paintList.Add(new PaintInfo { IsLobby = isLobby, TargetBase = target, Decals = [.. decals], UserIndex = userIndex, FinishedCallback = finishedCallback });
        _workingList.Add(userIndex);
        if (!_pumping) Pump().Forget();
    }

    private async Task Pump()
    {
        _pumping = true;
        try
        {
            while (_curPaint is not null || _paintList.Count > 0)
            {
                Step();
                await Tasks.NextFrame();
            }
        }
        finally { _pumping = false; }
    }

    /// <summary>One queue step: picks the next job when none is current, then runs the current job's state.</summary>
    public void Step()
    {
        if (_curPaint is null)
        {
            for (int i = 0; i < _paintList.Count; i++)
            {
                var job = _paintList[i];
                if (!EngineObject.Exists(job.TargetBase))
                {
                    Drop(job);
                    _paintList.RemoveAt(i--);
                    continue;
                }

                if (!job.TargetBase!.ActiveInHierarchy) continue;
                _curPaint = job;
                _paintList.RemoveAt(i);
                break;
            }

            if (_curPaint is null) return;
        }

        var cur = _curPaint;
        if (!EngineObject.Exists(cur.TargetBase))
        {
            Drop(cur);
            _curPaint = null;
            return;
        }

        switch (cur.State)
        {
            case ePaintState.None: StartJob(cur); break;
            case ePaintState.Init:
                cur.State = ePaintState.InitWait;
                SetDecals(cur.Decals, () => cur.State = ePaintState.Paint, -1).Forget();
                break;
            case ePaintState.InitWait: break;
            case ePaintState.Paint:
                CommitDecal();
                FinishDecal();
                cur.State = ePaintState.Commit;
                break;
            case ePaintState.Commit:
                _curPaint = null;
                HandBack();
                _workingList.Remove(cur.UserIndex);
                cur.FinishedCallback?.Invoke();
                break;
        }
    }

    /// <summary>
    /// Takes the job's target as the paint target, or keeps it when the garage has already set it (its texture is
    /// then repainted). Another vehicle the garage still holds is put aside and handed back when the job ends.
    /// </summary>
    private void StartJob(PaintInfo job)
    {
        if (!EngineObject.Exists(_targetBase)) FinishDecal();
        if (_targetBase is not null && !ReferenceEquals(_targetBase, job.TargetBase))
        {
            _setAside = new HeldTarget(_targetBase, _targetRenderer, _paintedTexture, _decalTexture, _previewShown, _curDecal);
            FinishDecal();
        }
        if (_targetBase is null) SetDecalTarget(job.IsLobby, job.TargetBase!);
        job.State = ePaintState.Init;
    }

    /// <summary>The garage's target put aside while a job paints another vehicle.</summary>
    private sealed record HeldTarget(SceneObject Target, MeshRenderer? Renderer, Texture? Painted, Texture? Shown, bool PreviewShown, DecalInfo? Preview);

    private HeldTarget? _setAside;

    /// <summary>Gives the garage back the target it held before the job (nothing when none was put aside).</summary>
    private void HandBack()
    {
        if (_setAside is not { } held) return;
        _setAside = null;
        if (!EngineObject.Exists(held.Target)) return;
        (_targetBase, _targetRenderer, _paintedTexture, _decalTexture, _previewShown, _curDecal) =
            (held.Target, held.Renderer, held.Painted, held.Shown, held.PreviewShown, held.Preview);
    }

    /// <summary>Forgets a dropped job, and the paint target it held.</summary>
    private void Drop(PaintInfo job)
    {
        _workingList.Remove(job.UserIndex);
        if (_targetBase is not null && ReferenceEquals(_targetBase, job.TargetBase)) FinishDecal();
        if (job == _curPaint) HandBack();
    }

    /// <summary>The decal texture of a decoration row (none without a row or sprite; a missing sprite is logged).</summary>
    public static void LoadDecalTexture(VehicleDecoDataTable? table, Action<Texture?> callback)
    {
        if (table is null)
        {
            callback(null);
            return;
        }

        ResourceManager.LoadSprite(DECAL_TEXTURE_PATH, table.Resource, sprite =>
        {
            if (sprite is null) Log.Error("Do not found decal texture : " + table.Resource);
            callback(sprite?.Texture as Texture);
        });
    }

    /// <summary>The clear texel a decal texture starts from.</summary>
    private static readonly Color32 Clear = new(255, 255, 255, 0);

    /// <summary>Paints one decal, then once more through every mirror matrix of the target's cloners.</summary>
    private static void PaintWithMirrors(Texture texture, Mesh mesh, Matrix4x4 meshToDecal, Texture decal, List<Matrix4x4> mirrors)
    {
        DecalPainter.Paint(texture, mesh, meshToDecal, decal);
        foreach (var mirror in mirrors) DecalPainter.Paint(texture, mesh, mirror * meshToDecal, decal);
    }

    /// <summary>The mirror matrices of every enabled cloner on the target and below it, rebuilt for each submission.</summary>
    private static List<Matrix4x4> MirrorMatrices(SceneObject target)
    {
        var list = new List<Matrix4x4>();
        foreach (var cloner in target.GetComponentsInChildren<DecalMirrorCloner>())
            if (cloner.Enabled) list.AddRange(cloner.Matrices);
        return list;
    }

    /// <summary>The mesh-to-decal matrix of a stored placement (position and angles local to the body).</summary>
    public Matrix4x4 DecalMatrix(OrvanTransform placement, Texture? decal) =>
        DecalMatrix(placement.Position, placement.Angle, placement.Rotation, placement.Scale, placement.Reverse, decal);

    /// <summary>
    /// The mesh-to-decal matrix of a decal at <paramref name="position"/> with Euler <paramref name="angles"/> (degrees,
    /// local to the body), turned by <paramref name="rotation"/> about its axis: width (scale × 4.3 + 0.7) × 0.2,
    /// negative when reversed, the depth <see cref="Scale"/> times the width, and the texture's aspect taken off the
    /// height (wide) or the width (tall).
    /// </summary>
    public Matrix4x4 DecalMatrix(Vector3 position, Vector3 angles, float rotation, float scale, bool reverse, Texture? decal) =>
        DecalPainter.MeshToDecal(position, EulerRotation(angles), rotation, DecalSize(scale, reverse, decal));

    /// <summary>The decal box's size vector (before any mirror of a cloner).</summary>
    public Vector3 DecalSize(float scale, bool reverse, Texture? decal)
    {
        float s = (scale * (MAX_SCALE - MIN_SCALE) + MIN_SCALE) * SCALE_OFFSET;
        var v = new Vector3(reverse ? -s : s, s, s * Scale);
        float aspect = decal is null || decal.Height == 0 ? 1f : (float)decal.Width / decal.Height;
        if (aspect > 1) v.Y /= aspect;
        else v.X *= aspect;
        return v;
    }

    /// <summary>The rotation of Euler angles in degrees (about y, then x, then z).</summary>
    public static Quaternion EulerRotation(Vector3 angles)
    {
        var a = angles * (MathF.PI / 180f);
        return Quaternion.CreateFromYawPitchRoll(a.Y, a.X, a.Z);
    }
}
