namespace Engine;

/// <summary>
/// The package folder (build output, read-only) and the writable data folder. Bundles and tables live
/// under one platform folder name in both. Every relative path that comes from outside (tables, file lists,
/// the network) goes through <see cref="Resolve"/> and must stay inside its root.
/// </summary>
public static class Paths
{
    public const string Platform = "Standalone";

    static string? _package;
    static string? _data;

    public static string PackageRoot
    {
        get => _package ??= FindPackage(AppContext.BaseDirectory) ?? Path.Combine(AppContext.BaseDirectory, "package");
        set => _package = Path.GetFullPath(value);
    }

    public static string DataRoot
    {
        get => _data ??= DefaultDataRoot();
        set => _data = Path.GetFullPath(value);
    }

    /// <summary>The package's platform folder.</summary>
    public static string PackagePlatform => Path.Combine(PackageRoot, Platform);

    /// <summary>The hot-update copy of the platform folder, in the writable folder.</summary>
    public static string HotUpdatePlatform => Path.Combine(DataRoot, Platform);

    static string DefaultDataRoot()
    {
        var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        var root = string.IsNullOrEmpty(xdg) ? Path.Combine(home, ".local", "share") : xdg;
        return Path.Combine(root, "zarvo");
    }

    /// <summary>Walks up from <paramref name="start"/> to the first folder holding build/package/settings.json.</summary>
    public static string? FindPackage(string start)
    {
        for (var dir = new DirectoryInfo(start); dir != null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "build", "package");
            if (File.Exists(Path.Combine(candidate, "settings.json"))) return candidate;
        }
        return null;
    }

    /// <summary>
    /// Joins a relative path onto a root, normalised, and refuses anything that would leave the root
    /// (absolute paths, "..", drive or device names).
    /// </summary>
    public static string Resolve(string root, string relative)
    {
        if (!TryResolve(root, relative, out var full, out var why)) throw new UnsafePathException(relative, why);
        return full;
    }

    public static bool TryResolve(string root, string relative, out string full, out string reason)
    {
        full = "";
        reason = "";
        if (string.IsNullOrWhiteSpace(relative)) { reason = "empty path"; return false; }
        if (relative.Contains('\0')) { reason = "NUL in path"; return false; }
        var unified = relative.Replace('\\', '/');
        if (Path.IsPathRooted(unified) || unified.Contains(':')) { reason = "absolute path"; return false; }
        foreach (var part in unified.Split('/'))
            if (part == "..") { reason = "'..' in path"; return false; }
        var rootFull = Path.GetFullPath(root);
        var candidate = Path.GetFullPath(Path.Combine(rootFull, unified));
        var prefix = rootFull.EndsWith(Path.DirectorySeparatorChar) ? rootFull : rootFull + Path.DirectorySeparatorChar;
        if (!candidate.StartsWith(prefix, StringComparison.Ordinal)) { reason = "outside its root"; return false; }
        full = candidate;
        return true;
    }
}

public sealed class UnsafePathException(string path, string reason)
    : Exception($"refused path '{path}': {reason}")
{
    public string PathText { get; } = path;
}
