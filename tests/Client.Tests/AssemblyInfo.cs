// The engine keeps its clock, scene and input in statics, as the game code expects; tests share them, so they run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]

static class TestDataFolder
{
    // No test may read or write the real user's data folder (preferences, histories): every run gets its own.
    [System.Runtime.CompilerServices.ModuleInitializer]
    internal static void Use()
    {
        Engine.Tests.TestTempFolder.Use();
        Engine.Paths.DataRoot = Directory.CreateTempSubdirectory("zarvo-tests").FullName;
    }
}
