using Xunit;

// The engine's static state (the current engine state, the log, singletons) is shared by design: tests run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
