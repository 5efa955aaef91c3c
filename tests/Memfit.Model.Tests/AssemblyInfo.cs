// Tests here swap the process-wide random source, so they run one class at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
