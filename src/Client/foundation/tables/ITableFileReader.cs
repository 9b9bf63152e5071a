/// <summary>
/// Where the table pool gets file bytes: a raw read of "Table/&lt;name&gt;.bytes" by relative path, answered through the
/// completion with the bytes, or with null when the file is missing or unreadable. The asset loader is the reader
/// in the game; <see cref="DirectTableFileReader"/> reads from disk for tools and tests.
/// </summary>
public interface ITableFileReader
{
    void LoadFile(string fileRelativePath, string assetName, object? argument, Action<string, string, object?, byte[]?> onFileLoadComplated);
}
