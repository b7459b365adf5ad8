// The game keeps process-wide statics (events, singletons, the entity registry), so its tests run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
