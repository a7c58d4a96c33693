using Engine;

namespace Game.UI;

/// <summary>
/// The base of a view shown by a <see cref="RecyclingScrollList"/>. The list hands a view out for a data index
/// (<see cref="RecyclingScrollList.GetCellView"/>, which calls <see cref="AdditionalSettingsAfterGetCellView"/>), the
/// list's source fills it, and the list calls <see cref="RefreshCellView"/> when it asks the shown views to redraw their
/// data. A view leaving the viewport is hidden and kept for reuse by the same <see cref="CellIdentifier"/>. Main thread only.
/// </summary>
public class RecyclingCellView : Component
{
    /// <summary>Views are reused only for requests of the same identifier (the template's).</summary>
    public string CellIdentifier { get; set; } = string.Empty;

    /// <summary>The data index the view shows; -1 while recycled.</summary>
    public int DataIndex { get; internal set; } = -1;

    /// <summary>True while the view shows a row.</summary>
    public bool Active { get; internal set; }

    /// <summary>Redraws the view for its current data (called by the list's refresh).</summary>
    public virtual void RefreshCellView() { }

    /// <summary>Called right after the list hands the view out, before the source fills it.</summary>
    public virtual void AdditionalSettingsAfterGetCellView() { }
}
