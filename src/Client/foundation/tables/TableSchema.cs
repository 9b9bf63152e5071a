using System.Linq.Expressions;
using System.Reflection;

/// <summary>The value kinds a row field may have, and the wire type each is written with.</summary>
public enum TableFieldKind { Int, Float, String, IntList, StringList }

/// <summary>
/// One field of a row class as the table files see it: its number, name, kind and fast accessors.
/// </summary>
public sealed class TableField
{
    public int Number { get; }
    public string Name { get; }
    public TableFieldKind Kind { get; }
    public FieldInfo Info { get; }

    internal readonly Action<object, int>? SetInt;
    internal readonly Action<object, float>? SetFloat;
    internal readonly Action<object, string>? SetString;
    internal readonly Func<object, object?> Get;
    internal readonly Action<object, object?> Set;

    internal TableField(int number, FieldInfo info, TableFieldKind kind)
    {
        Number = number;
        Name = info.Name;
        Kind = kind;
        Info = info;
        Get = Getter(info);
        Set = Setter<object?>(info);
        switch (kind)
        {
            case TableFieldKind.Int: SetInt = Setter<int>(info); break;
            case TableFieldKind.Float: SetFloat = Setter<float>(info); break;
            case TableFieldKind.String: SetString = Setter<string>(info); break;
        }
    }

    /// <summary>The wire type this field is written with (0 varint, 2 length-delimited, 5 fixed32).</summary>
    public int WireType => Kind switch
    {
        TableFieldKind.Int or TableFieldKind.IntList => 0,
        TableFieldKind.Float => 5,
        _ => 2,
    };

    // Compiled once per field: parsing every row through reflection would dominate the start-up read.
    static Action<object, TValue> Setter<TValue>(FieldInfo info)
    {
        var target = Expression.Parameter(typeof(object));
        var value = Expression.Parameter(typeof(TValue));
        var body = Expression.Assign(
            Expression.Field(Expression.Convert(target, info.DeclaringType!), info),
            Expression.Convert(value, info.FieldType));
        return Expression.Lambda<Action<object, TValue>>(body, target, value).Compile();
    }

    static Func<object, object?> Getter(FieldInfo info)
    {
        var target = Expression.Parameter(typeof(object));
        var body = Expression.Convert(Expression.Field(Expression.Convert(target, info.DeclaringType!), info), typeof(object));
        return Expression.Lambda<Func<object, object?>>(body, target).Compile();
    }

    public override string ToString() => $"{Number} {Name} ({Kind})";
}

/// <summary>
/// The field numbering of a row class: every instance field the class itself declares (public or not) takes part,
/// numbered from 1 in the ordinal order of the names. Declaration order plays no part, so renaming, adding or
/// removing a field renumbers every field sorted after it; the data files depend on these numbers.
/// </summary>
public sealed class TableSchema
{
    static readonly Dictionary<Type, TableSchema> Cache = new();
    static readonly object Gate = new();

    public Type RowType { get; }
    public IReadOnlyList<TableField> Fields { get; }
    readonly Dictionary<string, TableField> _byName;

    TableSchema(Type rowType)
    {
        RowType = rowType;
        var infos = rowType.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly)
            .OrderBy(f => f.Name, StringComparer.Ordinal)
            .ToArray();
        var fields = new TableField[infos.Length];
        for (int i = 0; i < infos.Length; i++) fields[i] = new TableField(i + 1, infos[i], KindOf(rowType, infos[i]));
        Fields = fields;
        _byName = fields.ToDictionary(f => f.Name, StringComparer.Ordinal);
    }

    public static TableSchema Of<T>() => Of(typeof(T));

    public static TableSchema Of(Type rowType)
    {
        lock (Gate)
        {
            if (!Cache.TryGetValue(rowType, out var schema)) Cache[rowType] = schema = new TableSchema(rowType);
            return schema;
        }
    }

    /// <summary>The field of this name (names are case-sensitive: <c>ID</c> and <c>id</c> differ), or null.</summary>
    public TableField? Find(string name) => _byName.GetValueOrDefault(name);

    /// <summary>The field with this number, or null for a number the row does not have.</summary>
    public TableField? ByNumber(int number) => number >= 1 && number <= Fields.Count ? Fields[number - 1] : null;

    static TableFieldKind KindOf(Type rowType, FieldInfo info)
    {
        var t = info.FieldType;
        if (t == typeof(int)) return TableFieldKind.Int;
        if (t == typeof(float)) return TableFieldKind.Float;
        if (t == typeof(string)) return TableFieldKind.String;
        if (t == typeof(List<int>)) return TableFieldKind.IntList;
        if (t == typeof(List<string>)) return TableFieldKind.StringList;
        throw new InvalidOperationException($"{rowType.Name}.{info.Name}: a table field must be int, float, string, List<int> or List<string>, not {t.Name}");
    }
}
