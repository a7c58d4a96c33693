using Game.DataTables;

namespace Game.ClientState;

/// <summary>The design-table rows and lists the client state reads; a table not loaded reads as none.</summary>
internal static class ClientTables
{
    public static T? Row<T>(int serialNo) where T : DataTableBase => DataTableManager.Instance.GetDataTableOrNull<T>(serialNo);

    /// <summary>The list of rows of <typeparamref name="TRow"/>, registered under the row class's name.</summary>
    public static TList? List<TList, TRow>() where TList : DataTableListBase where TRow : DataTableBase =>
        DataTableManager.Instance.GetDataTableList<TList>(typeof(TRow).Name);
}
