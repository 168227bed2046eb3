// The engine keeps its state in class-wide singletons (as the game's components do): tests run one at a time.
[assembly: Xunit.CollectionBehavior(DisableTestParallelization = true)]
