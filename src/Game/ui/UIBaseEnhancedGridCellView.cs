using System.Numerics;
using Engine;

namespace Game.UI;

/// <summary>
/// The base of a grid row of a <see cref="RecyclingScrollList"/>: one list row holding <see cref="CellCount"/> element
/// cells made from an element template under the grid parent. Elements are made once per row view and kept across
/// refreshes; a subclass calls <see cref="InitializeGridCellView"/> when it prepares its row, then fills and shows the
/// elements it needs (<see cref="TryGetCell{T}"/>). Main thread only.
/// </summary>
public class UIBaseEnhancedGridCellView : RecyclingCellView
{
    /// <summary>The parent of the element cells (the view's own transform when unset).</summary>
    public RectTransform? GridRectTransform { get; set; }

    /// <summary>The element template.</summary>
    public SceneObject? CellTemplate { get; set; }

    /// <summary>Makes one element like the template under the given parent (authoring; a copy of the template without it).</summary>
    public Func<Transform, SceneObject>? CellFactory { get; set; }

    /// <summary>The list's scroll direction, for subclasses.</summary>
    public ScrollDirection ScrollDirectionEnum { get; set; }

    /// <summary>Element cells per row (authoring; 1 when not authored).</summary>
    public int CellCount { get; set; } = 1;

    /// <summary>The element cells' objects, in order.</summary>
    protected readonly List<SceneObject> elementCellList = new();

    /// <summary>For subclasses: whether the row has been prepared.</summary>
    protected bool _isInitializeView;

    public IReadOnlyList<SceneObject> ElementCells => elementCellList;

    /// <summary>Hides every element, then makes the missing ones (hidden, at local position 0 and scale 1) up to <see cref="CellCount"/>.</summary>
    public void InitializeGridCellView()
    {
        ClearCellView(false);
        if (elementCellList.Count == CellCount || CellCount < 1) return;
        var parent = (GridRectTransform ?? RectTransform.Of(SceneObject)).Transform;
        while (elementCellList.Count < CellCount)
        {
            var cell = CellFactory?.Invoke(parent)
                ?? (CellTemplate is null ? null : ObjectCopy.Instantiate(CellTemplate, parent, false));
            if (cell is null) return;
            if (cell.Transform.Parent != parent) cell.Transform.SetParent(parent, false);
            cell.Transform.LocalPosition = Vector3.Zero;
            cell.Transform.LocalScale = Vector3.One;
            cell.SetActive(false);
            elementCellList.Add(cell);
        }
    }

    /// <summary>
    /// Fills <paramref name="into"/> with the cached object of each element, in order (an element without one is
    /// skipped), shows those elements and wires each one's <paramref name="buttonKey"/> button to
    /// <paramref name="onClick"/> with the element's place in <paramref name="into"/>.
    /// </summary>
    protected void CollectCachedElements(List<UICachedObject> into, string buttonKey, Action<int> onClick)
    {
        into.Clear();
        foreach (var element in elementCellList)
        {
            if (element.GetComponentInChildren<UICachedObject>(true) is not { } cached) continue;
            int index = into.Count;
            cached.AddOnClickListener(buttonKey, () => onClick(index));
            into.Add(cached);
            element.SetActive(true);
        }
    }

    /// <summary>Nothing when <see cref="CellCount"/> is 0; with <paramref name="isDelete"/> destroys every element, else hides them.</summary>
    public void ClearCellView(bool isDelete = false)
    {
        if (CellCount == 0) return;
        if (isDelete)
        {
            foreach (var cell in elementCellList) EngineObject.Destroy(cell);
            elementCellList.Clear();
            return;
        }
        foreach (var cell in elementCellList) cell.SetActive(false);
    }

    /// <summary>The component of kind <typeparamref name="T"/> on element <paramref name="index"/>; false past the elements or without one.</summary>
    public bool TryGetCell<T>(int index, out T cell) where T : class
    {
        cell = null!;
        if (index < 0 || index >= elementCellList.Count) return false;
        return elementCellList[index].TryGetComponent(out cell);
    }
}
