using LocalServer;

// The local stand-in servers for playing and testing on this machine.
// Usage: LocalServer [--update-root DIR] [--update-port N]
string updateRoot = Path.Combine("build", "update");
int updatePort = 9501;
for (int i = 0; i < args.Length; i++)
{
    string Next() => i + 1 < args.Length ? args[++i] : throw new ArgumentException($"{args[i]} needs a value");
    switch (args[i])
    {
        case "--update-root": updateRoot = Next(); break;
        case "--update-port": updatePort = int.Parse(Next()); break;
        default: Console.Error.WriteLine($"unknown switch {args[i]}"); return 2;
    }
}

using var update = new UpdateServer(updateRoot, updatePort);
Console.WriteLine($"update server on {update.BaseAddress}, serving {Path.GetFullPath(updateRoot)}");
var quit = new ManualResetEventSlim();
Console.CancelKeyPress += (_, e) => { e.Cancel = true; quit.Set(); };
AppDomain.CurrentDomain.ProcessExit += (_, _) => quit.Set();
quit.Wait();
return 0;
