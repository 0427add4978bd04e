// The framework keeps process-wide state (log sinks, the main navigation layer, registry
// instances); the tests of this assembly run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
