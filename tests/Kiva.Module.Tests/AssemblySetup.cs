// The module's process-wide singletons and the engine's current instance are statics: tests run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
