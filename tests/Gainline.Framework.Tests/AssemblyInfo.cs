// Engine state is global (time, scenes, random), so tests in one assembly run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
