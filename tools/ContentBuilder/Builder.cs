/// <summary>
/// A step first checks its sources (nothing written), then, once every step's check has passed and the old output
/// is cleared, writes its part. Steps run in list order; the version files come last because they list
/// whatever the other steps wrote under the platform folder.
/// </summary>
public interface IBuildStep
{
    string Name { get; }
    void Check(BuildContext context);
    void Write(BuildContext context);
}

public sealed record BuildResult(bool Ok, IReadOnlyList<string> Errors, int FilesListed);

public static class Builder
{
    /// <summary>Every step, in order. A new kind of content adds its step here, before the version files.</summary>
    public static IReadOnlyList<IBuildStep> Steps() => new IBuildStep[]
    {
        new SettingsStep(),
        new TablesStep(),
        new ArtStep(),
        new AvatarArtStep(),
        new EmoteStep(),
        new VersionFilesStep(),
    };

    public static BuildResult Run(string contentDir, string outDir)
    {
        var context = new BuildContext(contentDir, outDir);
        if (!Directory.Exists(context.ContentDir))
            return new BuildResult(false, new[] { $"content folder '{context.ContentDir}' does not exist" }, 0);

        var steps = Steps();
        foreach (var step in steps) step.Check(context);
        if (context.Errors.Count > 0) return new BuildResult(false, context.Errors, 0);

        // Only the two trees this tool owns are cleared, never the output folder as a whole.
        foreach (var dir in new[] { context.PackageDir, context.UpdateDir })
            if (Directory.Exists(dir)) Directory.Delete(dir, recursive: true);
        Directory.CreateDirectory(context.PlatformDir);

        foreach (var step in steps) step.Write(context);
        var listed = steps.OfType<VersionFilesStep>().Sum(s => s.FilesListed);
        return new BuildResult(context.Errors.Count == 0, context.Errors, listed);
    }
}
