// Frame costs of the city's screens, as shares of the 1/30 s frame; each case lives in its own file.
// Usage: dotnet run -c Release --project bench/City   (the window halves need a display: run it under xvfb-run)
using Engine;
using Raylib_cs;

Log.Sink = (_, _) => { };
Log.EchoToConsole = false;
Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
FittingRoomRefill.Run();
StationWalkers.Run();
return 0;
