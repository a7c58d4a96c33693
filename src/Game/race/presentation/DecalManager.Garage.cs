using System.Numerics;
using Engine;
using Game.Protocol.Data;
using Game.Race.Actors;

namespace Game.Race.Presentation;

public sealed partial class DecalManager
{
    /// <summary>The garage's preview decal: the decal being placed, its placement local to the paint target.</summary>
    public sealed class DecalInfo
    {
        public Texture? Decal;
        public bool IsReverse;
        public Vector3 Position;
        public Vector3 Angles;
        public float Rotation;
        public float Scale;

        public void Copy(DecalInfo rsc)
        {
            Decal = rsc.Decal;
            IsReverse = rsc.IsReverse;
            Position = rsc.Position;
            Angles = rsc.Angles;
            Rotation = rsc.Rotation;
            Scale = rsc.Scale;
        }
    }

    private SceneObject? _targetBase;
    private MeshRenderer? _targetRenderer;
    private DecalInfo? _curDecal;

    // The decals painted for good, and the texture the body shows: the painted ones plus the preview, if any.
    private Texture? _paintedTexture;
    private Texture? _decalTexture;
    private bool _previewShown;

    /// <summary>The preview decal, or none.</summary>
    public DecalInfo? CurDecal => _curDecal;

    /// <summary>The current paint target (the body model being edited), or none.</summary>
    public SceneObject? Target => _targetBase;

    /// <summary>The texture the target shows while it is edited, or none.</summary>
    public Texture? DecalTexture => _decalTexture;

    /// <summary>
    /// Makes <paramref name="target"/> the paint target: a clear decal texture of the lobby (2048²) or race (1048²)
    /// size, without mipmaps, goes onto the first material of its renderer as "_DecalTex".
    /// </summary>
    public void SetDecalTarget(bool isLobby, SceneObject target)
    {
        ArgumentNullException.ThrowIfNull(target);
        _targetBase = target;
        _targetRenderer = target.GetComponent<MeshRenderer>();
        int size = isLobby ? LOBBY_TEXTURE_SIZE : RACE_TEXTURE_SIZE;
        _paintedTexture = new Texture(size, size, DECAL_VAR_NAME + "_Painted");
        _paintedTexture.Fill(Clear);
        // Without mipmaps, as said: a mip chain blurs the decal on the body's stretched UVs, and each preview frame
        // would build it anew instead of updating the texture in place.
        _decalTexture = new Texture(size, size, DECAL_VAR_NAME) { MipMaps = false };
        _decalTexture.Fill(Clear);
        _decalTexture.Apply();
        _previewShown = false;
        _targetRenderer?.Material?.SetTexture(DECAL_VAR_NAME, _decalTexture);
    }

    /// <summary>Waits, testing every frame, until no job is queued or running, then sets the target.</summary>
    public async Task SetDecalTagetAwaitComplete(bool isLobby, SceneObject target, CancellationToken cancellationToken = default)
    {
        if (_curPaint is not null || _paintList.Count > 0) await Tasks.WaitUntil(() => _curPaint is null && _paintList.Count == 0, cancellationToken);
        SetDecalTarget(isLobby, target);
    }

    /// <summary>
    /// Repaints the target with every decal of the list; the one at <paramref name="selectIndex"/> (−1: none) becomes
    /// the preview instead. Waits for every decal texture, paints, waits one frame, shows the preview, then calls
    /// <paramref name="finishedCallback"/>. Without a target, or when the target changes while the textures load, only
    /// the callback runs.
    /// </summary>
    public async Task SetDecals(List<VehicleDecal> decalList, Action? finishedCallback, int selectIndex)
    {
        HidePreviewDecal();
        _curDecal = null;
        if (_paintedTexture is null)
        {
            finishedCallback?.Invoke();
            return;
        }

        _paintedTexture.Fill(Clear);
        var textures = new Texture?[decalList.Count];
        int pending = decalList.Count;
        for (int i = 0; i < decalList.Count; i++)
        {
            int index = i;
            LoadDecalTexture(Factory.DecorationOfItem(decalList[i].SerialNo), t =>
            {
                textures[index] = t;
                pending--;
            });
        }
        var target = _targetBase;
        if (pending > 0) await Tasks.WaitUntil(() => pending == 0);
        if (!ReferenceEquals(target, _targetBase))
        {
            // The target was released or replaced meanwhile: these decals are not the new target's.
            finishedCallback?.Invoke();
            return;
        }

        for (int i = 0; i < decalList.Count; i++)
        {
            var p = decalList[i].Transform;
            if (i == selectIndex)
            {
                CreatePreviewDecal(textures[i]);
                SetPreviewDecalPos(p.Position, p.Angle);
                SetPreviewDecalRotation(p.Rotation);
                SetPreviewDecalScale(p.Scale);
                SetPreviewDecalReverse(p.Reverse);
            }
            else SubmitPoint(false, textures[i], p.Position, p.Angle, p.Rotation, p.Scale, p.Reverse);
        }

        await Tasks.NextFrame();
        if (_curDecal is not null) SubmitPreviewPoint();
        finishedCallback?.Invoke();
    }

    /// <summary>
    /// Paints a decal at a placement local to the target, and again through every mirror cloner of the target. A
    /// preview goes only onto the shown texture (replacing the previous preview); otherwise it is painted for good.
    /// A decal without texture paints nothing. Nothing happens without a target.
    /// </summary>
    public void SubmitPoint(bool preview, Texture? tex, Vector3 position, Vector3 angles, float rot, float scale, bool isReverse)
    {
        if (_paintedTexture is null || _decalTexture is null || !EngineObject.Exists(_targetBase)) return;
        if (_targetRenderer?.Mesh is not { } mesh) return;
        var mirrors = MirrorMatrices(_targetBase!);
        if (preview)
        {
            _decalTexture.ClearTo(_paintedTexture);
            if (tex is not null) PaintWithMirrors(_decalTexture, mesh, DecalMatrix(position, angles, rot, scale, isReverse, tex), tex, mirrors);
            _previewShown = true;
        }
        else
        {
            if (tex is not null) PaintWithMirrors(_paintedTexture, mesh, DecalMatrix(position, angles, rot, scale, isReverse, tex), tex, mirrors);
            _decalTexture.ClearTo(_paintedTexture);
            _previewShown = false;
        }
        _decalTexture.Apply();
    }

    // ---- preview ----

    public void CreatePreviewDecal(Texture? tex) => _curDecal = new DecalInfo { Decal = tex };

    public void SetPreviewDecalPos(Vector3 position, Vector3 angles)
    {
        if (_curDecal is null) return;
        _curDecal.Position = position;
        _curDecal.Angles = angles;
    }

    public void SetPreviewDecalRotation(float rot)
    {
        if (_curDecal is not null) _curDecal.Rotation = rot;
    }

    public void SetPreviewDecalScale(float scale)
    {
        if (_curDecal is not null) _curDecal.Scale = scale;
    }

    public void SetPreviewDecalReverse(bool isReverse)
    {
        if (_curDecal is not null) _curDecal.IsReverse = isReverse;
    }

    /// <summary>Shows the preview decal where it now is (nothing without one).</summary>
    public void SubmitPreviewPoint()
    {
        var d = _curDecal;
        if (d is null) return;
        SubmitPoint(true, d.Decal, d.Position, d.Angles, d.Rotation, d.Scale, d.IsReverse);
    }

    /// <summary>Takes the preview off the shown texture; the preview decal itself is kept.</summary>
    public void HidePreviewDecal()
    {
        if (!_previewShown || _decalTexture is null || _paintedTexture is null) return;
        _decalTexture.ClearTo(_paintedTexture);
        _decalTexture.Apply();
        _previewShown = false;
    }

    /// <summary>Forgets the preview decal (its picture stays until hidden or repainted).</summary>
    public void ReleasePreviewDecal() => _curDecal = null;

    // ---- space conversions against the current target ----

    public Vector3 GetWorldToLocalPosition(Vector3 world) => _targetBase is { } t ? t.Transform.InverseTransformPoint(world) : world;

    public Quaternion GetWorldToLocalRotation(Quaternion world) =>
        _targetBase is { } t ? Quaternion.Inverse(t.Transform.Rotation) * world : world;

    public Vector3 GetLocalToWorldPosition(Vector3 local) => _targetBase is { } t ? t.Transform.TransformPoint(local) : local;

    public Quaternion GetLocalToWorldRotation(Quaternion local) => _targetBase is { } t ? t.Transform.Rotation * local : local;

    // ---- end of editing ----

    /// <summary>Bakes what the target shows: the preview is dropped and the painted decals stay on its material.</summary>
    public void CommitDecal()
    {
        if (_decalTexture is null || _paintedTexture is null) return;
        _decalTexture.ClearTo(_paintedTexture);
        _decalTexture.Apply();
        _previewShown = false;
    }

    /// <summary>Ends the painting of the target: its texture stays on its material, the painter forgets it.</summary>
    public void FinishDecal()
    {
        _paintedTexture = null;
        _targetBase = null;
        _targetRenderer = null;
        _decalTexture = null;
        _previewShown = false;
    }

    /// <summary>Forgets the target and its textures without committing.</summary>
    public void ClearTarget() => FinishDecal();
}
