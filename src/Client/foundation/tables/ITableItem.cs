/// <summary>A table row: <see cref="Key"/> is the integer that lookups go by; each row class picks its key field.</summary>
public interface ITableItem
{
    int Key();
}

/// <summary>A table: its file name without folder and suffix, and its rows as an untyped reference.</summary>
public interface ITableManager
{
    string TableName();
    object TableData { get; }
}
