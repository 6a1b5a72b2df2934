// Game code keeps process-wide singletons (the profile, controller instances), so game
// tests run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
