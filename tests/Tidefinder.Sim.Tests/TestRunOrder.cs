// A campaign steps the whole game scene for many frames; two at once on a busy machine only slow each
// other down, so this assembly's tests run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
