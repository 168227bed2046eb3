// The engine keeps its state in class-wide singletons: tests run one at a time.
[assembly: Xunit.CollectionBehavior(DisableTestParallelization = true)]
