using Engine;

/// <summary>
/// Reads table files straight from disk: from the hot-update platform folder when the file is there, else from the
/// package's. Answers inside the call. Paths that would leave their root are refused and answered with null.
/// </summary>
public sealed class DirectTableFileReader(string packagePlatformRoot, string? hotUpdatePlatformRoot = null) : ITableFileReader
{
    public void LoadFile(string fileRelativePath, string assetName, object? argument, Action<string, string, object?, byte[]?> onFileLoadComplated)
    {
        onFileLoadComplated(fileRelativePath, assetName, argument, Read(fileRelativePath));
    }

    byte[]? Read(string relative)
    {
        try
        {
            if (hotUpdatePlatformRoot != null && Paths.TryResolve(hotUpdatePlatformRoot, relative, out var hot, out _) && File.Exists(hot))
                return File.ReadAllBytes(hot);
            if (!Paths.TryResolve(packagePlatformRoot, relative, out var packaged, out var why))
            {
                Log.Error($"table file '{relative}' refused: {why}");
                return null;
            }
            return File.Exists(packaged) ? File.ReadAllBytes(packaged) : null;
        }
        catch (IOException e)
        {
            Log.Error($"table file '{relative}' could not be read", e);
            return null;
        }
        catch (UnauthorizedAccessException e)
        {
            Log.Error($"table file '{relative}' could not be read", e);
            return null;
        }
    }
}
