// The economy screens' frame cost, as shares of the 1/30 s frame, headless (update only) and in a window (update and
// draw), measured side by side. Each screen's case is a file of its own.
// Usage: dotnet run -c Release --project bench/Economy   (the window half needs a display: run it under xvfb-run)
return ShopBench.Run();
