// The app services keep static state (the settings cipher switch, the device profile, the single instances), so
// the tests of this assembly run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
