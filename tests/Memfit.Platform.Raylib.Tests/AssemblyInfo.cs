// One GL context per process: window tests never run in parallel.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
