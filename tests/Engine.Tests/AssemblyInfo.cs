// The engine world is one per process (like the game itself), so tests in this assembly run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
