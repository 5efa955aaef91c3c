// Screens share process-wide state (settings, random source), so tests run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]

// The process-wide state is put back after every test, whatever fixture it used.
[assembly: Memfit.Tests.Shared.ResetProcessState]
