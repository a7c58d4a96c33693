namespace Game.UI;

/// <summary>The rows of a <see cref="RecyclingScrollList"/>: their count, sizes along the scroll axis and views.</summary>
public interface IRecyclingListSource
{
    int GetNumberOfCells(RecyclingScrollList list);

    /// <summary>The row's size along the list's scroll axis (canvas units).</summary>
    float GetCellViewSize(RecyclingScrollList list, int dataIndex);

    /// <summary>A view for the row, from <see cref="RecyclingScrollList.GetCellView"/>, filled for <paramref name="dataIndex"/>.</summary>
    RecyclingCellView GetCellView(RecyclingScrollList list, int dataIndex, int cellIndex);
}
