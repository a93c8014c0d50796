// Managers are reached through static accessors, so game tests share state and must run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
