using Xunit;

// The engine and the game keep their state in static holders; tests that run them must not overlap.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
