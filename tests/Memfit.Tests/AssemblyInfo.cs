// Screens share process-wide state (settings, random source), so tests run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
