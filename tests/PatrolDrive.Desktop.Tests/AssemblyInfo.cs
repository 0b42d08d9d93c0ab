// The engine keeps one current runtime and process-wide state (log sinks, preferences), so tests run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
