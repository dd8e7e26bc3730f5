// The battle frame reader and the servers log through the process-wide log.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
