/// <summary>The twenty tables as the client defines them: file name and row class, in the pool's queueing order.</summary>
public static class TableCatalogue
{
    public sealed record Entry(string Name, Type RowType);

    public static IReadOnlyList<Entry> All { get; } = Build();

    static Entry[] Build()
    {
        var byName = typeof(TablePool).Assembly.GetTypes()
            .Where(t => !t.IsAbstract && t.BaseType is { IsGenericType: true } b && b.GetGenericTypeDefinition() == typeof(TableManager<,>))
            .Select(t =>
            {
                // TableName() returns a literal; an uninitialised instance answers it without parsing anything.
                var table = (ITableManager)System.Runtime.CompilerServices.RuntimeHelpers.GetUninitializedObject(t);
                return new Entry(table.TableName(), t.BaseType!.GetGenericArguments()[0]);
            })
            .ToDictionary(e => e.Name, StringComparer.Ordinal);
        return TablePool.TablePaths.Select(p => byName[p["Table/".Length..]]).ToArray();
    }
}
