// The game shares process-wide values between its parts (attempt flags, kill counters, the
// camera's single instance), as it does in a real run; tests that drive it must not overlap.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
