// Test classes run side by side: those that build the one engine world of this process are kept to one at a time
// by their collection (EngineWorldCollection); the rest run the game as child processes.
[assembly: CollectionBehavior(MaxParallelThreads = 6)]
