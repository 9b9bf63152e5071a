/// <summary>
/// content/tables/&lt;name&gt;.json for each of the twenty tables, checked row by row and written with the client's own
/// writer to Table/&lt;name&gt;.bytes under the platform folder (tables are never scrambled). Each written file is read
/// back with the client's parser and post-processed, so the package holds nothing the client would refuse.
/// </summary>
public sealed class TablesStep : IBuildStep
{
    public const string Folder = "tables";

    public string Name => "tables";

    public void Check(BuildContext context)
    {
        var set = new TableSet();
        foreach (var entry in TableCatalogue.All)
        {
            var path = Path.Combine(context.Content(Folder), entry.Name + ".json");
            if (!File.Exists(path)) { context.Fail($"table '{entry.Name}': {Folder}/{entry.Name}.json is missing"); continue; }
            var rows = TableSource.Read(path, entry.Name, entry.RowType, context.Errors);
            if (rows != null) set.Add(entry.Name, rows);
        }
        new TableRules(set, context.Errors).CheckAll();
        context.Tables = set;
    }

    public void Write(BuildContext context)
    {
        var tableDir = Path.Combine(context.PlatformDir, "Table");
        Directory.CreateDirectory(tableDir);
        foreach (var entry in TableCatalogue.All)
        {
            var bytes = TableWriter.Encode(entry.RowType, context.Tables!.Rows(entry.Name).Select(r => r.Row));
            File.WriteAllBytes(Path.Combine(tableDir, entry.Name + ".bytes"), bytes);
            ReadBack(context, entry, bytes);
        }
    }

    static void ReadBack(BuildContext context, TableCatalogue.Entry entry, byte[] bytes)
    {
        try
        {
            var rows = TableParser.Decode(entry.RowType, bytes, entry.Name);
            if (!TableWriter.Encode(entry.RowType, rows).AsSpan().SequenceEqual(bytes))
                context.Fail($"table '{entry.Name}': the written file does not read back to the same rows");
            // The same steps the client's table runs when it is first used.
            var parse = entry.RowType.GetMethod("Parse", Type.EmptyTypes);
            if (parse != null) foreach (var row in rows) parse.Invoke(row, null);
        }
        catch (System.Reflection.TargetInvocationException e) when (e.InnerException is TableFormatException f) { context.Fail(f.Message); }
        catch (TableFormatException e) { context.Fail(e.Message); }
    }
}
