// Content benchmarks: `dotnet run -c Release --project bench/Content -- <name>`.
switch (args.Length > 0 ? args[0] : "bundles")
{
    case "bundles": BundleBench.Run(); break;
    default: Console.Error.WriteLine($"unknown benchmark '{args[0]}' (bundles)"); return 1;
}
return 0;
