using Engine;

/// <summary>What every step shares: the folders, the collected errors and what earlier steps read.</summary>
public sealed class BuildContext
{
    public BuildContext(string contentDir, string outDir)
    {
        ContentDir = Path.GetFullPath(contentDir);
        OutDir = Path.GetFullPath(outDir);
    }

    public string ContentDir { get; }
    public string OutDir { get; }
    public string PackageDir => Path.Combine(OutDir, "package");
    /// <summary>The package's platform folder: bundles, tables and the version files.</summary>
    public string PlatformDir => Path.Combine(PackageDir, Paths.Platform);
    /// <summary>The update server's tree: what the client downloads, by the same relative paths.</summary>
    public string UpdateDir => Path.Combine(OutDir, "update");

    public List<string> Errors { get; } = new();

    /// <summary>Settings read from content/settings.json by the settings step.</summary>
    public System.Text.Json.Nodes.JsonObject? Settings { get; set; }

    /// <summary>The tables read by the table step, by table name.</summary>
    public TableSet? Tables { get; set; }

    public string Content(string relative) => Path.Combine(ContentDir, relative);

    public void Fail(string message) => Errors.Add(message);
}
