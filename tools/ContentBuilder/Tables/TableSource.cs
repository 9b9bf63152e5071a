/*
 * Turns one JSON source file into rows of a given class, setting fields through reflection. Read
 * parses the file, looks up each property in the class's schema and passes its value to Assign,
 * which checks the JSON kind before storing it. Faults go to the caller's errors list and reading
 * goes on where it can. Null comes back only when the file is not JSON or its root is not an
 * array, so a returned list does not mean the source was free of faults.
 */
using System.Text.Json;

/// <summary>
/// Reads one table source: a JSON array of objects whose keys are the row class's field names (case-sensitive).
/// A key left out leaves the field as the row's constructor made it; JSON null does the same.
/// Every value is checked against the field's type, and each fault names the table, row and field.
/// </summary>
public static class TableSource
{
    public static List<SourceRow>? Read(string path, string table, Type rowType, List<string> errors)
    {
        JsonDocument document;
        // Comments and trailing commas are accepted in sources. Only malformed JSON is caught
        // here; a file that cannot be read throws to the caller.
        try { document = JsonDocument.Parse(File.ReadAllText(path), new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true }); }
        catch (JsonException e) { errors.Add($"table '{table}': {Path.GetFileName(path)} is not JSON ({e.Message})"); return null; }

        using (document)
        {
            if (document.RootElement.ValueKind != JsonValueKind.Array)
            {
                errors.Add($"table '{table}': {Path.GetFileName(path)} must hold an array of rows");
                return null;
            }
            var schema = TableSchema.Of(rowType);
            var rows = new List<SourceRow>();
            int number = 0;
            foreach (var element in document.RootElement.EnumerateArray())
            {
                // Counted before the row is examined, so a skipped element keeps its number: if
                // the second of three is not an object, the others are still rows 1 and 3.
                number++;
                if (element.ValueKind != JsonValueKind.Object) { errors.Add($"table '{table}' row {number}: not an object"); continue; }
                // The row class needs a parameterless constructor, whose values stand for fields
                // that are left out, null or faulty.
                var row = Activator.CreateInstance(rowType)!;
                foreach (var property in element.EnumerateObject())
                {
                    var field = schema.Find(property.Name);
                    if (field == null) { errors.Add($"table '{table}' row {number} field '{property.Name}': the row has no such field"); continue; }
                    if (property.Value.ValueKind == JsonValueKind.Null) continue;
                    var error = Assign(field, row, property.Value);
                    if (error != null) errors.Add($"table '{table}' row {number} field '{field.Name}': {error}");
                }
                // A row with faulty fields is still kept, so its key and other fields remain
                // available to later checks.
                rows.Add(new SourceRow(table, number, row));
            }
            return rows;
        }
    }

    /// <summary>
    /// Returns null on success or the reason for refusal. The field is set only after the whole
    /// value has passed, so a refused value leaves the constructor's one in place.
    /// </summary>
    static string? Assign(TableField field, object row, JsonElement value)
    {
        switch (field.Kind)
        {
            case TableFieldKind.Int:
                if (!TryInt(value, out var i)) return $"expected an integer, found {Show(value)}";
                field.Info.SetValue(row, i);
                return null;
            case TableFieldKind.Float:
                // A number too large for a float, such as 1e39, can be read as infinity, so
                // finiteness is checked separately.
                if (value.ValueKind != JsonValueKind.Number || !value.TryGetSingle(out var f) || !float.IsFinite(f)) return $"expected a number, found {Show(value)}";
                field.Info.SetValue(row, f);
                return null;
            case TableFieldKind.String:
                if (value.ValueKind != JsonValueKind.String) return $"expected a text, found {Show(value)}";
                field.Info.SetValue(row, value.GetString());
                return null;
            case TableFieldKind.IntList:
            case TableFieldKind.StringList:
                if (value.ValueKind != JsonValueKind.Array) return $"expected a list, found {Show(value)}";
                bool ints = field.Kind == TableFieldKind.IntList;
                // The list must have the field's exact element type, or SetValue would throw; the
                // untyped IList lets one loop fill either kind.
                var list = ints ? (System.Collections.IList)new List<int>() : new List<string>();
                int index = 0;
                foreach (var element in value.EnumerateArray())
                {
                    // Elements are numbered from 0, unlike rows: in [4, "x"] the fault names
                    // element 1. One bad element refuses the whole list.
                    if (ints && TryInt(element, out var n)) list.Add(n);
                    else if (!ints && element.ValueKind == JsonValueKind.String) list.Add(element.GetString()!);
                    else return $"element {index} expected {(ints ? "an integer" : "a text")}, found {Show(element)}";
                    index++;
                }
                // Replaces the constructor's list: a source states the whole list.
                field.Info.SetValue(row, list);
                return null;
        }
        return "unsupported field";
    }

    static bool TryInt(JsonElement value, out int result)
    {
        result = 0;
        // The kind is tested first because TryGetInt32 throws on anything but a number. It returns
        // false for 2.5 and for 3000000000, which is beyond an int.
        return value.ValueKind == JsonValueKind.Number && value.TryGetInt32(out result);
    }

    /// <summary>
    /// Numbers are shown as written in the source, so the author can search for them; other kinds
    /// appear by name, such as "true" or "object".
    /// </summary>
    static string Show(JsonElement value) => value.ValueKind switch
    {
        JsonValueKind.String => $"the text \"{value.GetString()}\"",
        JsonValueKind.Number => $"the number {value.GetRawText()}",
        _ => value.ValueKind.ToString().ToLowerInvariant(),
    };
}
