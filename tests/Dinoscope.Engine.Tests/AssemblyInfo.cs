// Engine tests share the class-wide current world, so they run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
