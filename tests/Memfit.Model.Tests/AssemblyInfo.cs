// Tests here swap the process-wide random source, so they run one class at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]

// The process-wide state is put back after every test, whatever fixture it used.
[assembly: Memfit.Tests.Shared.ResetProcessState]
