// The frame reader logs through the process-wide engine log, which tests capture and silence: one test at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
