// Engines are per thread, but scene singletons and the console log are easier to reason about one test at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
