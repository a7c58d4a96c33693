using Microsoft.Data.Sqlite;

namespace LocalServer.Lobby;

/// <summary>
/// One connection to the lobby's SQLite file with the transaction under way on it, and parameterised commands in
/// that transaction. Each command text is prepared once and kept with its connection, so a repeated statement is only
/// bound and run again. Not for two threads at once; its owner hands it to one caller at a time.
/// </summary>
internal sealed class StoreConnection : IDisposable
{
    /// <summary>How long a command waits for another connection's write lock before it fails.</summary>
    private const int BusySeconds = 30;

    /// <summary>Statements kept prepared; past this many the cache starts again (the store uses a few dozen).</summary>
    private const int CommandsKept = 256;

    private readonly SqliteConnection _connection;
    private readonly Dictionary<string, SqliteCommand> _commands = new(StringComparer.Ordinal);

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
        Command(sql, parameters).ExecuteNonQuery();
    }

    /// <summary>Runs a statement with these parameter names and values (in the same order).</summary>
    public void Execute(string sql, string[] names, object?[] values)
    {
        var command = Prepared(sql);
        var parameters = command.Parameters;
        if (parameters.Count != names.Length)
        {
            parameters.Clear();
            foreach (var name in names) parameters.Add(new SqliteParameter { ParameterName = name });
        }
        for (var i = 0; i < names.Length; i++) parameters[i].Value = values[i] ?? DBNull.Value;
        command.ExecuteNonQuery();
    }

    public object? Scalar(string sql, params (string, object?)[] parameters) => Command(sql, parameters).ExecuteScalar();

    public void Query(string sql, Action<SqliteDataReader> row, params (string, object?)[] parameters)
    {
        using var reader = Command(sql, parameters).ExecuteReader();
        while (reader.Read()) row(reader);
    }

    private SqliteCommand Command(string sql, (string Name, object? Value)[] parameters)
    {
        var command = Prepared(sql);
        var bound = command.Parameters;
        var same = bound.Count == parameters.Length;
        for (var i = 0; same && i < parameters.Length; i++) same = bound[i].ParameterName == parameters[i].Name;
        if (!same)
        {
            bound.Clear();
            foreach (var (name, _) in parameters) bound.Add(new SqliteParameter { ParameterName = name });
        }
        for (var i = 0; i < parameters.Length; i++) bound[i].Value = parameters[i].Value ?? DBNull.Value;
        return command;
    }

    private SqliteCommand Prepared(string sql)
    {
        if (!_commands.TryGetValue(sql, out var command))
        {
            if (_commands.Count >= CommandsKept) DropCommands();
            command = _connection.CreateCommand();
            command.CommandText = sql;
            _commands[sql] = command;
        }
        command.Transaction = Transaction;
        return command;
    }

    private void DropCommands()
    {
        foreach (var command in _commands.Values) command.Dispose();
        _commands.Clear();
    }

    public void Dispose()
    {
        DropCommands();
        _connection.Dispose();
    }
}
