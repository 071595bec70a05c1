// The service tests share nothing, but the load cases want the cores to themselves.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
