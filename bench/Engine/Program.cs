// Engine benchmarks. Each prints figures measured side by side in one run.
// Usage: dotnet run -c Release --project bench/Engine -- [case...]   (no case: all of them)
using Engine.Bench;

var all = new Dictionary<string, Action>
{
    ["frame"] = FrameBench.Run,
    ["sprites"] = SpriteBench.Run,
    ["tweens"] = TweenBench.Run,
    ["physics"] = PhysicsBench.Run,
    ["text"] = TextBench.Run,
    ["avatars"] = AvatarBench.Run,
    ["ui"] = UiBench.Run,
};

var chosen = args.Length == 0 ? all.Keys.ToArray() : args;
foreach (var name in chosen)
{
    if (!all.TryGetValue(name, out var run)) { Console.Error.WriteLine($"unknown case '{name}': {string.Join(", ", all.Keys)}"); return 1; }
    Console.WriteLine($"== {name}");
    run();
}
return 0;
