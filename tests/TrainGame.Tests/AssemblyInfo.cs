// The engine keeps its state in class-wide singletons (as the game's components do): the tests that run it in
// this process share the one default collection and run one at a time. Classes that only start the game as a
// child process name a collection of their own ([Collection(nameof(TheClass))]) and run beside the rest.
[assembly: Xunit.CollectionBehavior(Xunit.CollectionBehavior.CollectionPerAssembly, MaxParallelThreads = 4)]
