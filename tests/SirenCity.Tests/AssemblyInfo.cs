// Game state lives in process-wide statics (level tables, the ad manager, event handler lists), so
// test classes run one after another.
[assembly: Xunit.CollectionBehavior(DisableTestParallelization = true)]
