using System.Text.Json.Nodes;

/// <summary>A scratch copy of the repository's content folder and an output folder, removed afterwards.</summary>
public sealed class ContentFixture : IDisposable
{
    public string Root { get; } = Directory.CreateTempSubdirectory("content").FullName;
    public string ContentDir => Path.Combine(Root, "content");
    public string OutDir => Path.Combine(Root, "build");
    public string PlatformDir => Path.Combine(OutDir, "package", "Standalone");

    public ContentFixture()
    {
        foreach (var file in Directory.EnumerateFiles(RepoContent, "*", SearchOption.AllDirectories))
        {
            var target = Path.Combine(ContentDir, Path.GetRelativePath(RepoContent, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }
    }

    /// <summary>The repository's own content folder, found by walking up from the test's folder.</summary>
    public static string RepoContent
    {
        get
        {
            for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
                if (File.Exists(Path.Combine(dir.FullName, "content", "settings.json"))) return Path.Combine(dir.FullName, "content");
            throw new DirectoryNotFoundException("no content folder above " + AppContext.BaseDirectory);
        }
    }

    public BuildResult Build() => Builder.Run(ContentDir, OutDir);

    /// <summary>Changes the skin manifest's list of pictures.</summary>
    public void EditSkin(Action<System.Text.Json.Nodes.JsonArray> edit)
    {
        var file = Path.Combine(ContentDir, "art", "skin.json");
        var root = System.Text.Json.Nodes.JsonNode.Parse(File.ReadAllText(file))!;
        edit(root["assets"]!.AsArray());
        File.WriteAllText(file, root.ToJsonString());
    }

    public string TablePath(string table) => Path.Combine(ContentDir, "tables", table + ".json");

    public JsonArray Table(string table) => (JsonArray)JsonNode.Parse(File.ReadAllText(TablePath(table)))!;

    public void Save(string table, JsonArray rows) => File.WriteAllText(TablePath(table), rows.ToJsonString());

    /// <summary>Changes one field of one row (row numbers from 1, as the builder reports them).</summary>
    public void Set(string table, int row, string field, JsonNode? value)
    {
        var rows = Table(table);
        rows[row - 1]![field] = value;
        Save(table, rows);
    }

    public void Dispose() => Directory.Delete(Root, recursive: true);
}
