// Engine tests share the process-wide current host, so they run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
