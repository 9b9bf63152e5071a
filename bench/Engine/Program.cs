switch (args.Length > 0 ? args[0] : "")
{
    case "text": Engine.Bench.TextBench.Run(); break;
    default:
        Console.WriteLine("usage: Engine.Bench <case>   cases: text");
        return 1;
}
return 0;
