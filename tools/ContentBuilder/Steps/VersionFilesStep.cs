/*
 * Describes the finished platform folder in small text files, then makes the update server's copy
 * of it. Check reads the version numbers into fields that Write uses, so it must run first, as
 * must the settings step's Check, which supplies the server address. Write hashes the files,
 * writes the list, and puts the list's own MD5 into the version file, so each output depends on
 * the one before. The copied tree then gets its own list and version file over the copied ones.
 */
using Engine;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;

/// <summary>
/// The files the start-up check reads, under the platform folder: "config/ServerUrl.txt" (the update server's base
/// address, then the client download page), "FileList.txt" (path,MD5,size,version for every other file there) and
/// "Version.txt" (MD5,resource version,protocol number). The update server's tree gets the same files, and its
/// Version.txt also carries the app version. With an "update" section ({"resourceVersion": N, "changed": [prefixes]})
/// the update tree carries version N instead, and its list says that the files under those prefixes changed in N, so a
/// client installed from the package downloads them. Runs last: it lists whatever the earlier steps wrote.
/// </summary>
public sealed class VersionFilesStep : IBuildStep
{
    public const string FileName = "version.json";
    public const string ServerUrlFile = "config/ServerUrl.txt";
    public const string FileListFile = "FileList.txt";
    public const string VersionFile = "Version.txt";

    /// <summary>
    /// These fields carry the checked values from Check to Write.
    /// </summary>
    int _resourceVersion;
    int _protocolNum;
    string _appVersion = "";
    string _appUrl = "";
    int _updateVersion;
    List<string> _changed = new();

    public string Name => "version files";

    public int FilesListed { get; private set; }

    public void Check(BuildContext context)
    {
        var path = context.Content(FileName);
        JsonObject? version = null;
        try { version = File.Exists(path) ? JsonNode.Parse(File.ReadAllText(path)) as JsonObject : null; }
        catch (JsonException e) { context.Fail($"{FileName}: not JSON ({e.Message})"); return; }
        // A missing file and JSON that is not an object both leave null and share this message.
        if (version == null) { context.Fail($"{FileName}: missing or not a JSON object"); return; }

        _resourceVersion = Int(context, version, "resourceVersion");
        _protocolNum = Int(context, version, "protocolNum");
        _appVersion = SettingsStep.Text(version, "appVersion") ?? "";
        _appUrl = SettingsStep.Text(version, "appUrl") ?? "";
        var parts = _appVersion.Split('.');
        if (parts.Length != 3 || parts.Any(p => !int.TryParse(p, out _)))
            context.Fail($"{FileName}: 'appVersion' must be three integers separated by '.', found \"{_appVersion}\"");
        // Commas separate the fields of Version.txt and newlines the lines of ServerUrl.txt, so
        // either one inside a value would shift what follows it.
        if (_appVersion.Contains(',') || _appUrl.Contains('\n'))
            context.Fail($"{FileName}: 'appVersion' and 'appUrl' may not hold ',' or line breaks");
        CheckUpdate(context, version["update"]);
    }

    void CheckUpdate(BuildContext context, JsonNode? node)
    {
        // Without an "update" section both trees carry the same version and no file is marked as
        // changed.
        _updateVersion = _resourceVersion;
        _changed = new();
        if (node == null) return;
        if (node is not JsonObject update) { context.Fail($"{FileName}: 'update' must be an object"); return; }
        if (update["resourceVersion"] is JsonValue v && v.TryGetValue(out int n) && n > _resourceVersion) _updateVersion = n;
        else context.Fail($"{FileName}: 'update.resourceVersion' must be an integer above 'resourceVersion' ({_resourceVersion})");
        if (update["changed"] is not JsonArray changed) { context.Fail($"{FileName}: 'update.changed' must be a list of path prefixes"); return; }
        foreach (var item in changed)
        {
            var prefix = item is JsonValue pv && pv.TryGetValue(out string? text) ? text : null;
            // Listed paths use '/' only, so a prefix with a backslash could never match one.
            if (string.IsNullOrEmpty(prefix) || prefix.Contains(',') || prefix.Contains('\n') || prefix.Contains('\\'))
                context.Fail($"{FileName}: 'update.changed' entries must be non-empty paths with '/' and without ','");
            else _changed.Add(prefix);
        }
    }

    public void Write(BuildContext context)
    {
        var baseUrl = SettingsStep.Text(context.Settings!, "updateServerUrl")!.TrimEnd('/');
        WriteText(context.PlatformDir, ServerUrlFile, $"{baseUrl}\n{_appUrl}\n");

        // Listed once and used for both trees: the copy holds the same bytes, so hashes and sizes
        // stay valid and only the version column can differ.
        var files = ListFiles(context.PlatformDir);
        FilesListed = files.Count;
        var md5 = WriteList(context.PlatformDir, files, _ => _resourceVersion);
        WriteText(context.PlatformDir, VersionFile, $"{md5},{_resourceVersion},{_protocolNum}\n");

        // Must come before the update tree's own list and version file are written, because
        // copying overwrites both.
        CopyTree(context.PlatformDir, context.UpdateDir);
        // This can only be tested now, when the files exist. A prefix that matches nothing would
        // mark no file as changed.
        foreach (var prefix in _changed.Where(p => !files.Any(f => f.Path.StartsWith(p, StringComparison.Ordinal))))
            context.Fail($"{FileName}: 'update.changed' entry \"{prefix}\" names no file under {Paths.Platform}/");
        // Plain text matching, not folder matching: "Table" also covers a path starting with
        // "Tables". With resource version 5, update version 6 and prefix "Table/",
        // "Table/suit.bytes" is listed with 6 and files outside the prefix with 5.
        int VersionIn(string path) => _changed.Any(p => path.StartsWith(p, StringComparison.Ordinal)) ? _updateVersion : _resourceVersion;
        var updateMd5 = WriteList(context.UpdateDir, files, VersionIn);
        WriteText(context.UpdateDir, VersionFile, $"{updateMd5},{_updateVersion},{_protocolNum},{_appVersion}\n");
    }

    sealed record ListedFile(string Path, string Md5, int Length);

    /// <summary>Writes "path,MD5,size,version" lines and gives the MD5 of the list.</summary>
    static string WriteList(string root, List<ListedFile> files, Func<string, int> version)
    {
        var fileList = string.Concat(files.Select(f => $"{f.Path},{f.Md5},{f.Length},{version(f.Path)}\n"));
        WriteText(root, FileListFile, fileList);
        // Equals the MD5 of the file on disk because WriteText saves the same UTF-8 bytes without
        // a byte order mark.
        return Md5(Encoding.UTF8.GetBytes(fileList));
    }

    /// <summary>Every file under the platform folder except the three version files, in ordinal order of path.</summary>
    static List<ListedFile> ListFiles(string platformDir)
    {
        // The list cannot hold its own hash, and Version.txt is written from that hash. Skipping
        // them also keeps copies left by an earlier build out of the list.
        var skip = new HashSet<string>(StringComparer.Ordinal) { ServerUrlFile, FileListFile, VersionFile };
        return Directory.EnumerateFiles(platformDir, "*", SearchOption.AllDirectories)
            .Select(full => (full, rel: Path.GetRelativePath(platformDir, full).Replace('\\', '/')))
            .Where(f => !skip.Contains(f.rel))
            .OrderBy(f => f.rel, StringComparer.Ordinal)
            .Select(f =>
            {
                var bytes = File.ReadAllBytes(f.full);
                return new ListedFile(f.rel, Md5(bytes), bytes.Length);
            })
            .ToList();
    }

    /// <summary>
    /// Returns 0 after recording a failure, so Check can go on and report further problems in the
    /// same run.
    /// </summary>
    static int Int(BuildContext context, JsonObject node, string key)
    {
        if (node[key] is JsonValue v && v.TryGetValue(out int n) && n >= 0) return n;
        context.Fail($"{FileName}: '{key}' must be an integer of 0 or more");
        return 0;
    }

    static void CopyTree(string from, string to)
    {
        foreach (var file in Directory.EnumerateFiles(from, "*", SearchOption.AllDirectories))
        {
            var target = Path.Combine(to, Path.GetRelativePath(from, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target, overwrite: true);
        }
    }

    static void WriteText(string root, string relative, string text)
    {
        var path = Path.Combine(root, relative);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        // The false argument leaves out the byte order mark, which would otherwise stand before
        // the first field and upset the list's MD5.
        File.WriteAllText(path, text, new UTF8Encoding(false));
    }

    static string Md5(byte[] bytes) => Convert.ToHexStringLower(MD5.HashData(bytes));
}
