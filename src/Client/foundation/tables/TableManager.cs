using Engine;

/// <summary>
/// Base of the twenty tables. The constructor (run by the first <c>Instance</c> request) logs, parses the pool's
/// bytes, then maps keys to row indices; the concrete table's constructor post-processes after that.
/// A key met twice maps to the later row; both rows stay in <see cref="GetAllItem"/>.
/// </summary>
public abstract class TableManager<T, U> : Singleton<U>, ITableManager
    where T : class, ITableItem, new()
    where U : TableManager<T, U>, new()
{
    protected T[] mItemArray;
    protected Dictionary<int, int> mKeyItemMap;

    protected TableManager()
    {
        mKeyItemMap = new Dictionary<int, int>();
        Log.Info("Parse:" + TableName());
        mItemArray = TableParser.Parse<T>(TableName());
        for (int i = 0; i < mItemArray.Length; i++) mKeyItemMap[mItemArray[i].Key()] = i;
    }

    public abstract string TableName();

    public virtual object TableData => mItemArray;

    /// <summary>The row with this key, or null; a missing key is normal and callers check for it.</summary>
    public T? GetItem(int key) => mKeyItemMap.TryGetValue(key, out var index) ? mItemArray[index] : null;

    /// <summary>The shared row array in file order; callers that want another order sort a copy.</summary>
    public T[] GetAllItem() => mItemArray;
}
