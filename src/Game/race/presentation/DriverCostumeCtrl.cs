using Engine;
using Game.App;
using Game.DataTables;
using Game.Protocol.Enums;

namespace Game.Race.Presentation;

/// <summary>
/// Dresses a modular driver figure: one costume part per costume type (face, hair, top, bottom, shoes, glasses,
/// mask) loaded from "Characters/{type}", hung under the head bone (hair, glasses, mask) or the "Pivot", re-bound to
/// the figure's own bones by name (hair keeps its own), and skin and hair tinted from colour presets. A new part of a
/// type replaces the worn one. Rows and assets are catalogue keys resolved by the table manager and the resource
/// manager. Main thread.
/// </summary>
public sealed class DriverCostumeCtrl : Component
{
    public const string CostumeFolder = "Characters";
    public const string MaskColor = "_MaskColor";

    private DriverAnimatorCtrl? _animatorCtrl;
    private Transform? _rootBone, _hairRoot, _partsRoot;
    private readonly List<(DriverCostumeDataTable Row, SceneObject Part)> _parts = [];
    private bool _isLobbyDriver;

    public IReadOnlyList<(DriverCostumeDataTable Row, SceneObject Part)> Parts => _parts;

    public bool IsLobbyDriver => _isLobbyDriver;

    public DriverAnimatorCtrl? AnimatorCtrl => _animatorCtrl;

    public void Initialize(DriverAnimatorCtrl? animatorCtrl, bool isLobbyDriver)
    {
        _isLobbyDriver = isLobbyDriver;
        FindRoot();
        _animatorCtrl = animatorCtrl;
    }

    private void FindRoot()
    {
        _rootBone = Transform.FindDescendant("Bip001");
        _hairRoot = Transform.FindDescendant("Bip001 Head");
        _partsRoot = Transform.FindDescendant(DriverModel.DRIVER_PIVOT);
    }

    public async Task InitCostume(IEnumerable<int> serials, Action? finished = null)
    {
        foreach (var s in serials) await LoadParts(s);
        finished?.Invoke();
    }

    public async Task LoadParts(int serial)
    {
        if (HasParts(serial)) return;
        var row = DataTableManager.Instance.GetDataTableOrNull<DriverCostumeDataTable>(serial);
        if (row is null) return;
        var parent = FindPartsRoot(row.CostumeType);
        var folder = Game.App.AddressableAssetLoader.CombinePath(CostumeFolder, row.CostumeType.ToString());
        var part = await ResourceManager.LoadObjectWhenAnswered(folder, row.Prefab, parent, false, false);
        if (part is null || !EngineObject.Exists(this)) return;
        RemoveParts(row.CostumeType);
        _parts.Add((row, part));
        if (row.CostumeType != CostumeType.Hair) SetCostumeParts(part);
        part.SetActive(true);
    }

    /// <summary>Glasses or mask with serial 0 take that part off; anything else loads the one serial.</summary>
    public void ApplyCostume(CostumeType type, int serial, int hairSerial = 0)
    {
        if (type is CostumeType.Glasses or CostumeType.Mask && serial == 0)
        {
            RemoveParts(type);
            return;
        }
        _ = InitCostume([serial]);
    }

    public void ResetFromUserData()
    {
        RemoveParts(CostumeType.Glasses);
        RemoveParts(CostumeType.Mask);
    }

    public void RemoveParts(CostumeType type)
    {
        int i = _parts.FindIndex(p => p.Row.CostumeType == type);
        if (i < 0) return;
        DestroyPart(_parts[i].Part);
        _parts.RemoveAt(i);
    }

    public void RemoveParts(int serial)
    {
        int i = _parts.FindIndex(p => p.Row.SerialNo == serial);
        if (i < 0) return;
        DestroyPart(_parts[i].Part);
        _parts.RemoveAt(i);
    }

    public void RemoveAll()
    {
        foreach (var p in _parts) DestroyPart(p.Part);
        _parts.Clear();
    }

    // A part's pieces hang under the figure's bones once re-bound: they go with the part.
    private static void DestroyPart(SceneObject part)
    {
        if (!EngineObject.Exists(part)) return;
        foreach (var binding in part.GetComponentsInChildren<CostumePartBinding>(true))
            foreach (var (piece, _) in binding.Pieces)
                if (EngineObject.Exists(piece)) EngineObject.Destroy(piece);
        EngineObject.Destroy(part);
    }

    public bool HasParts(int serial) => _parts.Exists(p => p.Row.SerialNo == serial);

    public Transform? FindPartsRoot(CostumeType type) =>
        type is CostumeType.Hair or CostumeType.Glasses or CostumeType.Mask ? _hairRoot : _partsRoot;

    public void SetCostumeParts(SceneObject part)
    {
        foreach (var b in part.GetComponentsInChildren<CostumePartBinding>(true)) RebindBone(b);
    }

    /// <summary>Hangs each piece of the part on the figure's bone of the same name; a part without a root bone is logged and left as authored.</summary>
    public void RebindBone(CostumePartBinding binding)
    {
        if (string.IsNullOrEmpty(binding.RootBoneName))
        {
            Log.Error($"Root bone is null. (name:{binding.SceneObject.Name})", binding);
            return;
        }
        var bones = new Transform?[binding.Pieces.Count];
        for (int i = 0; i < bones.Length; i++)
        {
            var (piece, boneName) = binding.Pieces[i];
            var bone = _rootBone is null ? null : _rootBone.SceneObject.Name == boneName ? _rootBone : _rootBone.FindDescendant(boneName);
            if (bone is not null && !bone.SceneObject.ActiveInHierarchy) bone = null;
            bones[i] = bone;
            if (bone is not null && EngineObject.Exists(piece)) piece.Transform.SetParent(bone, keepWorld: false);
        }
        binding.Bones = bones;
        binding.RootBone = Array.Find(bones, b => b is not null && b.SceneObject.Name == binding.RootBoneName);
    }

    public void ApplySkinColor()
    {
        int preset = -1;
        var tinted = new List<SceneObject>();
        foreach (var (row, part) in _parts)
        {
            if (row.CostumeType == CostumeType.Face) preset = row.BasicSkinColorNo;
            else if (row.CostumeType is CostumeType.Top or CostumeType.Bottom) tinted.Add(part);
        }
        if (preset < 0 || DataTableManager.Instance.GetDataTableOrNull<ColorPresetDataTable>(preset) is not { } color) return;
        var c = new Color(color.Red / 255f, color.Green / 255f, color.Blue / 255f, 1f);
        foreach (var part in tinted) Tint(part, c, null);
    }

    public void ApplyHairColor(int serial)
    {
        if (DataTableManager.Instance.GetDataTableOrNull<ColorPresetDataTable>(serial) is not { } color) return;
        var c = new Color(color.Red / 255f, color.Green / 255f, color.Blue / 255f, 1f);
        foreach (var (row, part) in _parts)
            if (row.CostumeType == CostumeType.Hair) Tint(part, c, Color.White);
    }

    private static void Tint(SceneObject part, Color mask, Color? main)
    {
        foreach (var r in part.GetComponentsInChildren<MeshRenderer>(true))
        {
            var m = r.Material;
            if (m is null) continue;
            if (main is { } w) m.SetColor("_Color", w);
            m.SetColor(MaskColor, mask);
        }
    }

    public void RemoveAnimatorFromController(SceneObject part)
    {
    }

    public void SetAnimatorToController(SceneObject part)
    {
    }
}
