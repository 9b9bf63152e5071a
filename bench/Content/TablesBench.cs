/*
 * Compares three ways of loading the game's tables: raw file reads, reads with decoding, and
 * creating every table through the pool. Tables finds the table classes by reflection and wraps
 * each in a record of delegates, so the timed loops need no list of types. Run times each way with
 * Time and subtracts the cost of a bare host from the pool figure, because MakeEveryTable opens a
 * new host on every call.
 */
using System.Diagnostics;
using System.Reflection;
using Engine;

/// <summary>
/// How much the tables cost at start: reading the twenty table files of the built package raw, against reading and
/// decoding them, against making every table the way the game does (pool, first use, post-processing).
/// </summary>
static class TablesBench
{
    sealed record Table(string Name, string File, Func<byte[], string, int> Decode, Func<object> Instance);

    public static void Run(string platform)
    {
        Log.EchoToConsole = false;
        var tables = Tables(platform);
        long bytes = tables.Sum(t => new FileInfo(t.File).Length);
        Console.WriteLine($"{tables.Count} tables, {bytes} bytes, from {platform}");

        const int rounds = 300;
        // The first pass only warms up compiled code and the file cache; its figures are dropped.
        for (int warm = 0; warm < 2; warm++)
        {
            var raw = Time(rounds, () => { foreach (var t in tables) File.ReadAllBytes(t.File); });
            var parse = Time(rounds, () => { foreach (var t in tables) t.Decode(File.ReadAllBytes(t.File), t.Name); });
            // Fewer rounds for the slower cases; Time divides by the count it is given, so the
            // averages stay comparable.
            var full = Time(rounds / 3, () => MakeEveryTable(platform, tables));
            var host = Time(rounds / 3, () => { using var h = new HeadlessHost(); });
            if (warm == 0) continue;
            Console.WriteLine($"raw read            {raw * 1000:F3} ms per start");
            Console.WriteLine($"read + decode       {parse * 1000:F3} ms per start   ratio {parse / raw:F2}x raw");
            var made = full - host;
            Console.WriteLine($"pool + first use    {made * 1000:F3} ms per start   ratio {made / raw:F2}x raw (engine host set-up of {host * 1000:F3} ms taken out)");
        }
    }

    static void MakeEveryTable(string platform, List<Table> tables)
    {
        using var host = new HeadlessHost();
        var reader = new DirectTableFileReader(platform);
        TablePool.FileReader = () => reader;
        new GameObject("TablePool").AddComponent<TablePool>();
        host.Step();
        foreach (var t in tables) t.Instance();
    }

    static double Time(int rounds, Action action)
    {
        var watch = Stopwatch.StartNew();
        for (int i = 0; i < rounds; i++) action();
        return watch.Elapsed.TotalSeconds / rounds;
    }

    static List<Table> Tables(string platform)
    {
        var decode = typeof(TablesBench).GetMethod(nameof(DecodeCount), BindingFlags.NonPublic | BindingFlags.Static)!;
        // Matches only classes whose direct base is TableManager<,>. The list follows the order of
        // TablePool.TablePaths, and a table not named there gets index -1 and sorts first.
        return typeof(TablePool).Assembly.GetTypes()
            .Where(t => !t.IsAbstract && t.BaseType is { IsGenericType: true } b && b.GetGenericTypeDefinition() == typeof(TableManager<,>))
            .Select(t =>
            {
                // No constructor runs on this object, so TableName must not depend on anything a
                // constructor or field initializer sets.
                var name = ((ITableManager)System.Runtime.CompilerServices.RuntimeHelpers.GetUninitializedObject(t)).TableName();
                var row = t.BaseType!.GetGenericArguments()[0];
                // Static getter of the closed Singleton type, invoked later so that the table is
                // made inside the timed call.
                var instance = typeof(Singleton<>).MakeGenericType(t).GetProperty("Instance")!.GetMethod!;
                return new Table(name, Path.Combine(platform, "Table", name + ".bytes"),
                    decode.MakeGenericMethod(row).CreateDelegate<Func<byte[], string, int>>(),
                    () => instance.Invoke(null, null)!);
            })
            .OrderBy(t => Array.IndexOf(TablePool.TablePaths, "Table/" + t.Name))
            .ToList();
    }

    static int DecodeCount<T>(byte[] bytes, string name) where T : class, new() => TableParser.Decode<T>(bytes, name).Length;
}
