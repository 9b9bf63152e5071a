// Frame costs of the economy screens, each case in its own file, as shares of the 1/30 s frame.
// Usage: dotnet run -c Release --project bench/Economy   (the window halves need a display: run it under xvfb-run)
int bag = BagBench.Run();
int shop = ShopBench.Run();
int ranking = RankingBench.Run();
return bag != 0 ? bag : shop != 0 ? shop : ranking;
