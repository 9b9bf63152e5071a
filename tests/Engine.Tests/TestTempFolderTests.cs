/*
 * Checks that a temp folder made the ordinary way lands inside this process's own folder, named by
 * process id, and not beside it in the shared root.
 */
namespace Engine.Tests;

public class TestTempFolderTests
{
    [Fact]
    public void Temp_folders_a_test_makes_live_in_its_process_s_own_folder_which_ends_with_the_process()
    {
        var made = Directory.CreateTempSubdirectory("zarvo-probe").FullName;
        Assert.StartsWith(TestTempFolder.Root + Path.DirectorySeparatorChar, made);
        Assert.EndsWith($"-{Environment.ProcessId}", TestTempFolder.Root);
        Assert.NotEqual(Path.GetDirectoryName(TestTempFolder.Root), Path.GetDirectoryName(made));
        Directory.Delete(made);
    }
}
