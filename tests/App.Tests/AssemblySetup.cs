using Xunit;

// The engine's static state (the current engine state, the log, singletons) is shared by design: tests run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]

// The long soak run starts before the other tests and is checked after them.
[assembly: TestCollectionOrderer("Dunmarrow.Tornado.Tests.SoakCollectionOrderer", "Dunmarrow.Tornado.Tests")]
