// The engine keeps its clock, scene and input in statics, as the game code expects; tests share them, so they run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
