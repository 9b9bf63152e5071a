/*
 * Runs the named benchmarks in the order given, ending with exit code 1 at the first unknown name
 * or when the built tables are missing.
 */
using Engine;

// Content benchmarks: `dotnet run -c Release --project bench/Content -- [tables] [bundles]` (no name: both).
// Build the content first (./tools/build-content.sh).
var names = args.Length > 0 ? args : ["tables", "bundles"];
foreach (var name in names)
{
    switch (name)
    {
        case "tables":
            var platform = FindPlatform();
            if (platform == null || !Directory.Exists(Path.Combine(platform, "Table")))
            {
                Console.Error.WriteLine("no built package found; run ./tools/build-content.sh");
                return 1;
            }
            TablesBench.Run(platform);
            break;
        case "bundles": BundleBench.Run(); break;
        // Names are checked only when their turn comes, so benchmarks listed before a bad one have
        // already run.
        default: Console.Error.WriteLine($"unknown benchmark '{name}' (tables, bundles)"); return 1;
    }
}
return 0;

// The working directory is searched before the program's own folder; null means neither led to a
// package.
static string? FindPlatform() =>
    Paths.FindPackage(Directory.GetCurrentDirectory()) is { } package ? Path.Combine(package, Paths.Platform)
    : Paths.FindPackage(AppContext.BaseDirectory) is { } p2 ? Path.Combine(p2, Paths.Platform) : null;
