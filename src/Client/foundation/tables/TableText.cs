using System.Globalization;

/// <summary>
/// The pieces of the list and price texts that post-processing reads. The data is trusted: a missing text or a piece
/// that is not an integer throws, naming the table, the row's key and the field.
/// </summary>
public static class TableText
{
    public static string[] Split(string? text, char separator, string table, int key, string field) =>
        text == null ? throw Bad(table, key, field, text, "is absent") : text.Split(separator);

    /// <summary>The integers of a separated text, in written order.</summary>
    public static IEnumerable<int> Ints(string? text, char separator, string table, int key, string field) =>
        Split(text, separator, table, key, field).Select(piece => Int(piece, table, key, field)).ToArray();

    public static int Int(string piece, string table, int key, string field) =>
        int.TryParse(piece, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var v)
            ? v
            : throw Bad(table, key, field, piece, "is not an integer");

    public static TableFormatException Bad(string table, int key, string field, string? text, string why) =>
        new($"table '{table}' row {key}: field '{field}' ({(text == null ? "absent" : $"\"{text}\"")}) {why}");
}
