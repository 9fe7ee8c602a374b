// The game keeps its services and state in static holders (GlobalData, DialogManager.instance, the fill
// work stacks), as a single-threaded game does; test classes therefore run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
