// Engine state is static and only one raylib window may exist in a process: the journey runs alone.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
