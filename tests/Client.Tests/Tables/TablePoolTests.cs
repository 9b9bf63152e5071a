/*
 * Follows a table file from the pool's queue to the first use of its table. Stepping the host by a
 * frame starts the pool, which asks the reader for the listed files and keeps a record for each
 * path; the reader answers through a callback, at once or later. A table takes its bytes from the
 * pool when its Instance is first read, so a missing file shows up there and not at start. The
 * test host replaces the static reader and puts the old one back on disposal, so it has to be
 * disposed before another test runs.
 */
using Engine;

/// <summary>Queueing the files at start, completions, and what a table finds when it is first used.</summary>
public class TablePoolTests
{
    [Fact]
    public void Start_queues_the_twenty_files_once_in_order_and_survives_a_scene_change()
    {
        using var t = new TableTestHost().Start();
        Assert.Equal(TablePool.TablePaths.Select(p => p + ".bytes"), t.Reads);
        Assert.Equal("Table/assort.bytes", t.Reads[0]);
        Assert.Equal("Table/task.bytes", t.Reads[^1]);

        // The backslash form names a path already queued as "Table/item", so it must count as a
        // duplicate: neither a read nor a record is added.
        t.Pool.AddPreloadTask("Table\\item");
        Assert.Equal(20, t.Reads.Count);
        Assert.Equal(20, t.Pool.pool.Count);
        Assert.True(t.Pool.GameObject.Persistent);
        Assert.Same(t.Pool, TablePool.Instance);
    }

    [Fact]
    public void Reads_complete_later_with_or_without_bytes()
    {
        using var t = new TableTestHost(holdReads: true).File("sign", new SignLine { id = 1 }).Start();
        Assert.False(t.Pool.AllReadsCompleted);
        Assert.Null(t.Pool.GetAsset("sign"));
        Assert.Throws<TableLoadException>(() => SignTables.Instance); // nothing waits for bytes

        t.Release();
        // A completion without bytes counts as completed too; here only sign has any.
        Assert.True(t.Pool.AllReadsCompleted);
        Assert.NotNull(t.Pool.GetAsset("sign"));
        Assert.Null(t.Pool.GetAsset("task"));      // its file is missing
        Assert.Null(t.Pool.GetAsset("nothing"));   // never queued
        Assert.Single(SignTables.Instance.GetAllItem()); // a failed first use is tried again once bytes are there
    }

    [Fact]
    public void A_completion_for_a_path_that_was_never_queued_is_ignored()
    {
        using var t = new TableTestHost().Start();
        t.Pool.PreLoadComplete("Table/other.bytes", "other", null, new byte[] { 1 });
        Assert.Equal(20, t.Pool.pool.Count);
    }

    [Fact]
    public void A_missing_file_fails_at_first_use_not_at_start()
    {
        using var t = new TableTestHost().File("sign", new SignLine { id = 1 }).Start();
        Assert.Single(SignTables.Instance.GetAllItem());
        var e = Assert.Throws<TableLoadException>(() => TaskTables.Instance);
        Assert.Contains("'task'", e.Message);
    }

    [Fact]
    public void Without_a_loader_the_first_queueing_fails_after_its_record_was_added()
    {
        using var t = new TableTestHost(withReader: false);
        // The host was told not to install itself as reader, so this one stays in place until
        // disposal restores the previous one.
        TablePool.FileReader = () => throw new InvalidOperationException("Use CreateInstance to create instance first.");
        t.Start();
        // The record goes in before the reader is requested, so the exception leaves exactly one
        // and stops the remaining paths. It ends up in the log and does not escape from the frame
        // step.
        Assert.Equal("Table/assort.bytes", Assert.Single(t.Pool.pool).path);
        Assert.Contains(t.Logged, l => l.Contains("Use CreateInstance to create instance first."));
    }

    [Fact]
    public void Using_a_table_before_the_pool_exists_fails()
    {
        using var host = new HeadlessHost();
        Assert.Null(TablePool.Instance);
        Assert.Throws<TableLoadException>(() => ExpTables.Instance);
    }

    [Fact]
    public void The_direct_reader_prefers_the_hot_update_copy_and_refuses_paths_outside_its_root()
    {
        var root = Directory.CreateTempSubdirectory("tables").FullName;
        try
        {
            var package = Path.Combine(root, "package");
            var hot = Path.Combine(root, "hot");
            Directory.CreateDirectory(Path.Combine(package, "Table"));
            Directory.CreateDirectory(Path.Combine(hot, "Table"));
            System.IO.File.WriteAllBytes(Path.Combine(package, "Table", "exp.bytes"), TableWriter.Encode(new[] { new ExpLine { ID = 1 } }));
            System.IO.File.WriteAllBytes(Path.Combine(hot, "Table", "exp.bytes"), TableWriter.Encode(new[] { new ExpLine { ID = 1 }, new ExpLine { ID = 2 } }));
            System.IO.File.WriteAllBytes(Path.Combine(package, "Table", "sign.bytes"), TableWriter.Encode(new[] { new SignLine { id = 3 } }));
            System.IO.File.WriteAllBytes(Path.Combine(root, "secret.bytes"), new byte[] { 1 });

            var reader = new DirectTableFileReader(package, hot);
            var got = new Dictionary<string, byte[]?>();
            foreach (var path in new[] { "Table/exp.bytes", "Table/sign.bytes", "Table/none.bytes", "../secret.bytes", "/etc/passwd" })
                reader.LoadFile(path, "x", null, (p, _, _, bytes) => got[p] = bytes);

            // The package copy has one row and the hot copy two, so the count tells which was
            // read.
            Assert.Equal(2, TableParser.Decode<ExpLine>(got["Table/exp.bytes"], "exp").Length);
            Assert.Equal(3, TableParser.Decode<SignLine>(got["Table/sign.bytes"], "sign")[0].id);
            // A missing file is still answered, with null; without a callback this lookup would
            // throw.
            Assert.Null(got["Table/none.bytes"]);
            // This file does exist, one level above both folders, so null here means the path was
            // refused and not that nothing was found.
            Assert.Null(got["../secret.bytes"]);
            Assert.Null(got["/etc/passwd"]);
        }
        finally { Directory.Delete(root, true); }
    }
}
