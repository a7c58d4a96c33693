using System.Runtime.CompilerServices;

namespace Game.DataTables;

/// <summary>
/// Base of every table list: the rows of one table keyed by the serial number of their frame, in file order.
/// </summary>
public abstract class DataTableListBase
{
    private protected readonly TableRowIndex _dataList = new();

    /// <summary>Rows by serial number; iteration follows file order.</summary>
    public IReadOnlyDictionary<int, DataTableBase> DataList => _dataList;

    public int Count => _dataList.Count;

    /// <summary>Reads a whole table body.</summary>
    public virtual void Load(TableReader reader)
    {
    }

    /// <summary>Writes a whole table body.</summary>
    public virtual void Write(TableWriter writer)
    {
    }

    /// <summary>The row with that serial number, or null.</summary>
    public virtual DataTableBase? GetDataTable(int serialNo) => _dataList.GetValueOrDefault(serialNo);

    /// <summary>The first row in file order that is a <typeparamref name="T"/> and matches, or null.</summary>
    public T? Find<T>(Func<T, bool> predicate) where T : DataTableBase
    {
        for (var i = 0; i < _dataList.Count; i++)
            if (_dataList.RowAt(i) is T typed && predicate(typed)) return typed;
        return null;
    }

    /// <summary>Every matching row in file order (a new list, empty when none matches).</summary>
    public List<T> FindAll<T>(Func<T, bool> predicate) where T : DataTableBase
    {
        var found = new List<T>();
        for (var i = 0; i < _dataList.Count; i++)
            if (_dataList.RowAt(i) is T typed && predicate(typed)) found.Add(typed);
        return found;
    }

    /// <summary>A new, empty row of the list's row class.</summary>
    public abstract DataTableBase CreateRow();

    /// <summary>Adds a row of the list's row class under a frame serial number (tools and tests build lists this way).</summary>
    public abstract void AddRow(int serialNo, DataTableBase row);

    /// <summary>Adds a row; a serial number already in the list fails the table.</summary>
    protected void Insert(int serialNo, DataTableBase row)
    {
        if (!_dataList.TryAdd(serialNo, row))
            throw new TableFormatException($"serial number {serialNo} occurs twice");
    }

    /// <summary>Makes room for <paramref name="count"/> rows in all.</summary>
    protected void Reserve(int count) => _dataList.EnsureCapacity(count);

    protected DataTableBase RowAt(int index) => _dataList.RowAt(index);

    protected int SerialAt(int index) => _dataList.SerialAt(index);
}

/// <summary>
/// The list of one row class, with the common body routine: uint16 row count, then per row an int32 serial
/// number, an int32 byte count L and L bytes of row data. Each row is read from a reader bounded to its L bytes,
/// so extra bytes at the end of a frame are skipped and a row that needs more than L bytes fails the table.
/// Bytes after the last frame are ignored.
/// </summary>
public abstract class DataTableListBase<TRow> : DataTableListBase where TRow : DataTableBase, new()
{
    protected DataTableListBase() => _ = TableName<TRow>.Value;

    public override void Load(TableReader reader)
    {
        var parser = TableRowParsers.For<TRow>();
        if (parser == null) LoadByFields(reader);
        else LoadGenerated(reader, parser);
    }

    /// <summary>The body routine with the row class's generated parser, reading each row straight from the body.</summary>
    /// <remarks>Optimised at once: it runs over every row of the first load, long before tiered compilation would get to it.</remarks>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void LoadGenerated(TableReader reader, TableRowParser<TRow> parser)
    {
        // One reader over the frames from the start of the body, so that offsets in errors are the body's.
        var start = reader.AbsolutePosition - reader.Position;
        var texts = TextCache.Rent();
        texts.Reset(reader.Buffer);
        var frames = new TableRowReader(reader.Buffer, start, reader.Length, texts, reader.LocalZone);
        try
        {
            frames.Skip(reader.Position);
            int count = frames.UInt16();
            Reserve(Count + count);
            for (var i = 0; i < count; i++)
            {
                var serialNo = frames.Int32();
                var length = frames.Int32();
                if (length < 0) throw new TableFormatException($"row {serialNo} has a negative length {length}");
                var rowReader = frames.Frame(length);
                TRow row;
                try
                {
                    row = parser(ref rowReader);
                }
                catch (TableFormatException e)
                {
                    throw new TableFormatException($"row {serialNo}: {e.Message}");
                }

                if (!_dataList.TryAdd(serialNo, row)) throw new TableFormatException($"serial number {serialNo} occurs twice");
            }

            reader.Skip(frames.Position - reader.Position);
        }
        finally
        {
            TextCache.Return(texts);
        }
    }

    /// <summary>The body routine with each row's own <c>Fields</c> pass (row classes without a generated parser; tests compare the two).</summary>
    internal void LoadByFields(TableReader reader)
    {
        int count = reader.ReadUInt16();
        Reserve(Count + count);
        var rowReader = new TableReader(reader.Buffer, reader.AbsolutePosition, 0) { LocalZone = reader.LocalZone };
        rowReader.ShareTexts();
        try
        {
            for (var i = 0; i < count; i++)
            {
                var serialNo = reader.ReadInt32();
                var length = reader.ReadInt32();
                if (length < 0) throw new TableFormatException($"row {serialNo} has a negative length {length}");
                var take = Math.Min(length, reader.Remaining);
                rowReader.Reset(reader.Buffer, reader.AbsolutePosition, take);
                reader.Skip(take);
                var row = new TRow();
                try
                {
                    row.Load(rowReader);
                }
                catch (TableFormatException e)
                {
                    throw new TableFormatException($"row {serialNo}: {e.Message}");
                }

                Insert(serialNo, row);
            }
        }
        finally
        {
            rowReader.EndSharedTexts();
        }
    }

    public override void Write(TableWriter writer)
    {
        writer.WriteUInt16((ushort)Count);
        for (var i = 0; i < Count; i++)
        {
            writer.WriteInt32(SerialAt(i));
            RowAt(i).Write(writer);
        }
    }

    /// <summary>The row with that serial number, typed, or null.</summary>
    public TRow? Get(int serialNo) => GetDataTable(serialNo) as TRow;

    /// <summary>The rows in file order.</summary>
    public IEnumerable<TRow> Rows
    {
        get
        {
            for (var i = 0; i < Count; i++) yield return (TRow)RowAt(i);
        }
    }

    /// <summary>Adds a row under its frame serial number (tools and tests build lists this way).</summary>
    public void Add(int serialNo, TRow row) => Insert(serialNo, row);

    public override DataTableBase CreateRow() => new TRow();

    public override void AddRow(int serialNo, DataTableBase row) =>
        Insert(serialNo, row as TRow ?? throw new ArgumentException($"a {typeof(TRow).Name} list cannot hold a {row.GetType().Name}"));
}
