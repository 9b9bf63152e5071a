/// <summary>One row read from a source file, with where it came from for error messages.</summary>
public sealed record SourceRow(string Table, int Number, object Row)
{
    public int Key => ((ITableItem)Row).Key();

    /// <summary>"table 'item' row 3 (key 20)": row numbers count from 1 in file order.</summary>
    public string Where => $"table '{Table}' row {Number} (key {Key})";
}

/// <summary>Every table's rows as read from content/tables, in file order.</summary>
public sealed class TableSet
{
    readonly Dictionary<string, List<SourceRow>> _rows = new(StringComparer.Ordinal);

    public void Add(string table, List<SourceRow> rows) => _rows[table] = rows;

    public IReadOnlyList<SourceRow> Rows(string table) => _rows.TryGetValue(table, out var rows) ? rows : Array.Empty<SourceRow>();

    public IEnumerable<(SourceRow At, T Row)> Of<T>(string table) where T : class =>
        Rows(table).Select(r => (r, (T)r.Row));

    public bool Has(string table, int key) => Rows(table).Any(r => r.Key == key);

    public T? Find<T>(string table, int key) where T : class => Rows(table).LastOrDefault(r => r.Key == key)?.Row as T;
}
