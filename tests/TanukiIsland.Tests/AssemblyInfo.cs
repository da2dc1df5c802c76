using Xunit;

// The engine and the game keep their state in static holders; tests that run them must not overlap.
[assembly: CollectionBehavior(DisableTestParallelization = true)]

// A test in which the game logged an error fails, unless it says it expects one.
[assembly: TanukiIsland.Tests.FailOnLoggedErrors]

// A game a test left running is ended with the test, and its data folder deleted.
[assembly: TanukiIsland.Tests.Harness.DisposeGameHarnesses]
