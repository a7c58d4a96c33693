using Microsoft.Data.Sqlite;

namespace LocalServer.Lobby;

/// <summary>
/// One connection to the lobby's SQLite file with the transaction under way on it, and parameterised commands in
/// that transaction. Not for two threads at once; its owner hands it to one caller at a time.
/// </summary>
internal sealed class StoreConnection : IDisposable
{
    /// <summary>How long a command waits for another connection's write lock before it fails.</summary>
    private const int BusySeconds = 30;

    private readonly SqliteConnection _connection;

    private StoreConnection(SqliteConnection connection) => _connection = connection;

    public static StoreConnection Open(string path)
    {
        var connection = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = path, Pooling = false, DefaultTimeout = BusySeconds }.ToString());
        connection.Open();
        var opened = new StoreConnection(connection);
        opened.Execute($"PRAGMA busy_timeout = {BusySeconds * 1000};");
        return opened;
    }

    /// <summary>The transaction the commands run in; none between transactions.</summary>
    public SqliteTransaction? Transaction { get; set; }

    /// <summary>
    /// Begins a transaction. A writer's takes the write lock at once (so it never has to upgrade a read snapshot and
    /// fail on a write that came between); a reader's is a snapshot of the last commit.
    /// </summary>
    public SqliteTransaction Begin(bool write = true) => Transaction = _connection.BeginTransaction(deferred: !write);

    public void Execute(string sql, params (string, object?)[] parameters)
    {
        using var command = Command(sql, parameters);
        command.ExecuteNonQuery();
    }

    public object? Scalar(string sql, params (string, object?)[] parameters)
    {
        using var command = Command(sql, parameters);
        return command.ExecuteScalar();
    }

    public void Query(string sql, Action<SqliteDataReader> row, params (string, object?)[] parameters)
    {
        using var command = Command(sql, parameters);
        using var reader = command.ExecuteReader();
        while (reader.Read()) row(reader);
    }

    private SqliteCommand Command(string sql, (string Name, object? Value)[] parameters)
    {
        var command = _connection.CreateCommand();
        command.CommandText = sql;
        command.Transaction = Transaction;
        foreach (var (name, value) in parameters) command.Parameters.AddWithValue(name, value ?? DBNull.Value);
        return command;
    }

    public void Dispose() => _connection.Dispose();
}
