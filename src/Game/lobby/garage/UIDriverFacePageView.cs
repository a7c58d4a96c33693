using Engine;
using Game.ClientState;
using Game.Core;
using Game.DataTables;
using Game.Protocol.Enums;
using Game.UI;

namespace Game.Lobby.Garage;

/// <summary>
/// The face page's panel: hair, glasses and masks of the selected driver, with the hair colour chips shown for hair.
/// A second pick of a worn pair of glasses or mask takes it off. Main thread.
/// </summary>
public sealed class UIDriverFacePageView : UIDriverDressPageView
{
    public const string COLOR = "Color";

    /// <summary>The categories: <c>Hair</c> 0, <c>Glasses</c> 1, <c>Mask</c> 2.</summary>
    public enum EType
    {
        Hair = 0,
        Glasses = 1,
        Mask = 2,
    }

    private static readonly CostumeType[] _categories = [CostumeType.Hair, CostumeType.Glasses, CostumeType.Mask];

    public override CostumeType[] Categories => _categories;

    /// <summary>The panel of hair colour chips.</summary>
    public SceneObject? ColorSetRoot { get; set; }

    /// <summary>The chips, each with a button, a state widget and a "Color" group; chip i is preset i + 1.</summary>
    public SceneObject[] Colorchips { get; set; } = [];

    protected override bool TakesOff(CostumeType type) => type is CostumeType.Glasses or CostumeType.Mask;

    protected override void InitializeExtra()
    {
        for (int i = 0; i < Colorchips.Length; i++)
        {
            int index = i;
            var chip = Colorchips[i];
            chip.GetComponent<Button>()?.OnClick.AddListener(() => OnClickColorchip(index));
            if (DataTableManager.Instance.GetDataTableOrNull<ColorPresetDataTable>(i + 1) is { ApplyType: 1 } row)
                chip.GetComponent<UICachedObject>()?.SetColor(COLOR, new Color(row.Red / 255f, row.Green / 255f, row.Blue / 255f, 1f));
        }
    }

    /// <summary>The grid's rectangle and its top edge below the chips and without them (optional; set up with the view).</summary>
    public RectTransform? GridRect { get; set; }
    public float GridTopWithChips { get; set; }
    public float GridTopPlain { get; set; }

    /// <summary>The chips show for hair only; the grid moves up into their place for the other categories.</summary>
    protected override void OnMenuChanged(int menu)
    {
        bool hair = menu == (int)EType.Hair;
        ColorSetRoot?.SetActive(hair);
        if (GridRect is not { } rect) return;
        float top = hair ? GridTopWithChips : GridTopPlain;
        rect.AnchoredPosition = new System.Numerics.Vector2(rect.AnchoredPosition.X, top);
        rect.SizeDelta = new System.Numerics.Vector2(rect.SizeDelta.X, top - 8f);
    }

    public void OnClickColorchip(int index)
    {
        if (SelectHairPreset == index + 1) return;
        SetModified(true);
        SelectedColorchip(index);
        LobbyNotify.SendNotify(LobbyEvent.EventType.DriverChangeHairColor, LobbyPageType.DriverFace, index + 1);
    }

    public void SelectedColorchip(int index)
    {
        foreach (var chip in Colorchips) chip.GetComponent<UIObjectActivation>()?.OnSelectedObject(false);
        if (index < 0) index = 0;
        if (index < Colorchips.Length) Colorchips[index].GetComponent<UIObjectActivation>()?.OnSelectedObject(true);
        SelectHairPreset = index + 1;
    }
}
