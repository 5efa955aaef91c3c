// One GL context per process: window tests never run in parallel.
[assembly: CollectionBehavior(DisableTestParallelization = true)]

// The process-wide state is put back after every test, whatever fixture it used.
[assembly: Memfit.Tests.Shared.ResetProcessState]
