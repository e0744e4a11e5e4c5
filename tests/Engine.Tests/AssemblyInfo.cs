// The engine keeps its objects in statics, so tests of one assembly run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
