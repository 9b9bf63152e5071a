/*
 * Builds the sample content and checks the output from the client's side: tables decode to their
 * source rows, the game's lookups succeed, and the file lists, version lines and update tree agree
 * with the files on disk. xUnit creates the class anew for each test, so each one starts with its
 * own fixture and a finished first build. Two tests then edit version.json and build again to see
 * how the update section is handled.
 */
using System.Security.Cryptography;
using System.Text.Json.Nodes;
using Engine;

/// <summary>The sample content builds, and what the builder writes is what the client reads.</summary>
public class ContentBuildTests : IDisposable
{
    readonly ContentFixture _content = new();
    readonly BuildResult _result;

    public ContentBuildTests() => _result = _content.Build();

    public void Dispose() => _content.Dispose();

    [Fact]
    public void The_sample_content_builds()
    {
        Assert.True(_result.Ok, string.Join("\n", _result.Errors));
        Assert.True(File.Exists(Path.Combine(_content.OutDir, "package", "settings.json")));
        // The paths come from the client's own table list, so a table the client loads but the
        // builder does not write fails here.
        foreach (var path in TablePool.TablePaths)
            Assert.True(File.Exists(Path.Combine(_content.PlatformDir, path + ".bytes")), path);
    }

    /// <summary>
    /// Reads each source table, decodes the built bytes with the client's parser and compares the
    /// rows by reflection over the schema's fields. Row counts are compared first, so a dropped or
    /// extra row fails before the rows are paired by index.
    /// </summary>
    [Fact]
    public void Every_table_reads_back_field_for_field()
    {
        foreach (var entry in TableCatalogue.All)
        {
            var errors = new List<string>();
            var source = TableSource.Read(_content.TablePath(entry.Name), entry.Name, entry.RowType, errors)!;
            Assert.Empty(errors);
            var built = TableParser.Decode(entry.RowType, File.ReadAllBytes(Path.Combine(_content.PlatformDir, "Table", entry.Name + ".bytes")), entry.Name);
            Assert.Equal(source.Count, built.Length);
            for (int i = 0; i < built.Length; i++)
                foreach (var field in TableSchema.Of(entry.RowType).Fields)
                    Assert.True(Equivalent(field.Info.GetValue(source[i].Row), field.Info.GetValue(built[i])),
                        $"table '{entry.Name}' row {i + 1} field '{field.Name}'");
        }
    }

    /// <summary>
    /// Collections are compared element by element, because Equals on two arrays only tests whether
    /// they are the same object. Strings are enumerable too, so they are kept out and go to Equals.
    /// A null does not match the collection pattern, so null and an empty list count as different.
    /// </summary>
    static bool Equivalent(object? a, object? b) => (a, b) switch
    {
        (System.Collections.IEnumerable x, System.Collections.IEnumerable y) when a is not string => x.Cast<object>().SequenceEqual(y.Cast<object>()),
        _ => Equals(a, b),
    };

    [Fact]
    public void The_client_finds_the_rows_the_game_relies_on()
    {
        using var host = new HeadlessHost();
        // The reader is static and shared with other tests, so the old one is kept here and put
        // back in the finally block, even when an assertion fails.
        var previous = TablePool.FileReader;
        var reader = new DirectTableFileReader(_content.PlatformDir);
        // Set before the pool object is created, so that the pool reads the freshly built tables.
        TablePool.FileReader = () => reader;
        try
        {
            var pool = new GameObject("TablePool").AddComponent<TablePool>();
            // One step has to be enough for the pool to finish its reads; the lookups below depend
            // on them.
            host.Step();
            Assert.True(pool.AllReadsCompleted);
            Assert.All(pool.pool, r => Assert.NotNull(r.buffer));

            var config = DecisionTables.Instance.getConfig();
            Assert.True(config.reduce > 0 && config.physical_max > 0);
            foreach (var id in new[] { 1, 2, 20, 21, 22, 24, 25 }) Assert.NotNull(ItemTables.Instance.GetItem(id));
            // The second argument of Range is a count, so this asks for 999 and 1001 to 1012.
            foreach (var id in new[] { 999 }.Concat(Enumerable.Range(1001, 12))) Assert.NotNull(SkillManager.Instance.GetItem(id));

            var levels = LevelTables.Instance.GetAllItem();
            // Level ids must run 1, 2, 3 and so on without a gap and in table order, since the
            // sequences are compared unsorted.
            Assert.Equal(Enumerable.Range(1, levels.Length), levels.Select(l => l.ID));
            Assert.True(levels.Length >= 10 && levels.Select(l => l.chapter).Distinct().Count() >= 3);
            Assert.All(levels, l => Assert.NotNull(SceneTables.Instance.GetItem(l.scene)));
            Assert.Equal(new[] { 1, 2, 3 }, EndlessTables.Instance.GetAllItem().Select(e => e.id));
            Assert.All(EndlessTables.Instance.GetAllItem(), e => Assert.NotNull(SceneTables.Instance.GetItem(e.scene)));
            Assert.All(SceneTables.Instance.GetAllItem(), s => Assert.False(string.IsNullOrEmpty(s.layer6_rear)));

            // dress → model → suit, and every suit names its six bundles.
            foreach (var dress in DressTables.Instance.GetAllItem())
            {
                Assert.NotNull(ModelInitTables.Instance.GetItem(dress.mod));
                var suit = SuitTables.Instance.GetItem(dress.suit)!;
                Assert.NotEmpty(suit.GetMapSlot(dress.type)!);
                Assert.Equal($"avatar/suit{suit.suit}/right.atlas.txt", suit.right_atlas);
            }
            foreach (var model in ModelInitTables.Instance.GetAllItem())
            {
                var parts = DressTables.Instance.GetAllItem().Where(d => d.mod == model.model).GroupBy(d => d.type);
                // Each model needs clothes for nine part types, and the next check wants at least
                // two choices in each.
                Assert.Equal(9, parts.Count());
                Assert.All(parts, p => Assert.True(p.Count() >= 2));
                Assert.NotNull(SuitTables.Instance.GetItem(model.BaseSuitID));
            }
            Assert.Equal(new[] { 1, 2, 3 }, RoleTables.Instance.GetAllItem().Select(r => r.ID));
            Assert.Equal(new[] { 1, 2, 3 }, ShopItemTables.Instance.GetAllItem().Select(s => s.shop).Distinct().Order());
            // A next of 0 is passed over as no link; at least one task must lead to another that
            // exists.
            Assert.Contains(TaskTables.Instance.GetAllItem(), t => t.next != 0 && TaskTables.Instance.GetItem(t.next) != null);
            Assert.NotEmpty(InteractionTables.Instance.GetAllItem().SelectMany(i => i.listFeel));
        }
        finally { TablePool.FileReader = previous; }
    }

    [Fact]
    public void The_file_list_covers_every_file_with_its_md5_size_and_version()
    {
        var lines = File.ReadAllLines(Path.Combine(_content.PlatformDir, "FileList.txt"));
        // The expected list is taken from disk with forward slashes on every platform. Both sides
        // are sorted ordinally before comparing, so the order of lines in the file is free but a
        // missing, extra or repeated entry fails.
        var listed = Directory.EnumerateFiles(_content.PlatformDir, "*", SearchOption.AllDirectories)
            .Select(f => Path.GetRelativePath(_content.PlatformDir, f).Replace('\\', '/'))
            .Where(f => f is not ("Version.txt" or "FileList.txt") && !f.StartsWith("config/"));
        Assert.Equal(listed.Order(StringComparer.Ordinal), lines.Select(l => l.Split(',')[0]).Order(StringComparer.Ordinal));
        Assert.Contains(lines, l => l.StartsWith("Table/mission.bytes,"));
        foreach (var line in lines)
        {
            // A line holds the path, the MD5 in lower-case hex, the size in bytes and the version.
            // Exactly four fields are required, so a path containing a comma would fail.
            var f = line.Split(',');
            Assert.Equal(4, f.Length);
            var bytes = File.ReadAllBytes(Path.Combine(_content.PlatformDir, f[0]));
            Assert.Equal(Convert.ToHexStringLower(MD5.HashData(bytes)), f[1]);
            Assert.Equal(bytes.Length.ToString(), f[2]);
            Assert.Equal("1", f[3]);
        }
        Assert.DoesNotContain(lines, l => l.StartsWith("Version.txt") || l.StartsWith("FileList.txt") || l.StartsWith("config/"));

        var version = File.ReadAllText(Path.Combine(_content.PlatformDir, "Version.txt")).TrimEnd('\n').Split(',');
        // The package's version line has exactly two fields after the first, unlike the update's,
        // which adds a third.
        Assert.Equal(new[] { "1", "1" }, version[1..]);
        Assert.Equal(new[] { "http://127.0.0.1:9501", "http://127.0.0.1:9501/download.html" },
            File.ReadAllLines(Path.Combine(_content.PlatformDir, "config", "ServerUrl.txt")));
    }

    [Fact]
    public void The_update_tree_holds_the_same_files_and_marks_the_changed_ones_with_the_update_version()
    {
        var update = Path.Combine(_content.OutDir, "update");
        string[] Files(string root) => Directory.EnumerateFiles(root, "*", SearchOption.AllDirectories)
            .Select(f => Path.GetRelativePath(root, f)).Order(StringComparer.Ordinal).ToArray();
        Assert.Equal(Files(_content.PlatformDir), Files(update));

        var section = JsonNode.Parse(File.ReadAllText(Path.Combine(_content.ContentDir, "version.json")))!["update"]!;
        // The entries are path prefixes, not file names: "planet/" covers whatever lies below that
        // folder.
        var changed = section["changed"]!.AsArray().Select(p => (string)p!).ToArray();
        int version = (int)section["resourceVersion"]!;
        var package = File.ReadAllLines(Path.Combine(_content.PlatformDir, "FileList.txt")).Select(l => l.Split(',')).ToArray();
        var served = File.ReadAllLines(Path.Combine(update, "FileList.txt")).Select(l => l.Split(',')).ToArray();
        // Path, hash and size must match the package line by line, so a file marked as changed
        // differs only in its version number.
        Assert.Equal(package.Select(f => string.Join(',', f[..3])), served.Select(f => string.Join(',', f[..3])));
        Assert.All(served, f => Assert.Equal(changed.Any(p => f[0].StartsWith(p)) ? version.ToString() : "1", f[3]));
        // Without this, a list of prefixes that matched nothing would still pass the check above.
        Assert.Contains(served, f => f[3] == version.ToString());
        var versionLine = File.ReadAllText(Path.Combine(update, "Version.txt")).TrimEnd('\n').Split(',');
        Assert.Equal(new[] { version.ToString(), "1", "1.7.0" }, versionLine[1..]);
        // The version line starts with the hash of FileList.txt, so the list has to be final
        // before Version.txt is written.
        Assert.Equal(Convert.ToHexStringLower(MD5.HashData(File.ReadAllBytes(Path.Combine(update, "FileList.txt")))), versionLine[0]);
    }

    [Fact]
    public void Without_an_update_section_the_update_tree_has_the_package_version()
    {
        var versionFile = Path.Combine(_content.ContentDir, "version.json");
        var node = JsonNode.Parse(File.ReadAllText(versionFile))!.AsObject();
        // Removes the whole section and builds again; the update tree is still written, now with
        // version 1 throughout.
        node.Remove("update");
        File.WriteAllText(versionFile, node.ToJsonString());
        Assert.True(_content.Build().Ok);

        var update = Path.Combine(_content.OutDir, "update");
        // The lists are compared as whole text, so the version column has to match as well.
        Assert.Equal(File.ReadAllText(Path.Combine(_content.PlatformDir, "FileList.txt")), File.ReadAllText(Path.Combine(update, "FileList.txt")));
        Assert.EndsWith(",1,1,1.7.0\n", File.ReadAllText(Path.Combine(update, "Version.txt")));
    }

    [Fact]
    public void An_update_prefix_that_names_no_file_is_refused()
    {
        var versionFile = Path.Combine(_content.ContentDir, "version.json");
        // The quoted prefix is misspelt on purpose. Had Replace found nothing to change, the build
        // would succeed and the next check fail, so the test cannot pass by accident.
        File.WriteAllText(versionFile, File.ReadAllText(versionFile).Replace("\"planet/\"", "\"planets/\""));
        var result = _content.Build();
        Assert.False(result.Ok);
        // The message must quote the offending entry, so that whoever edits version.json can find
        // it.
        Assert.Contains(result.Errors, e => e.Contains("'update.changed' entry \"planets/\" names no file"));
    }
}
