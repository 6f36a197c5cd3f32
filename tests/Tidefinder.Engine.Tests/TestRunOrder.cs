// The zero-allocation checks read the thread's allocation counter, which garbage collections set off by
// tests running beside them can disturb; this assembly's tests therefore run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
