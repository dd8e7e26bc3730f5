// The galleries share the module's process-wide singletons and the engine log: tests run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
