// The game's singletons (the controller, overlay, camera rig and sound player keep a static
// instance) are shared by every engine in the process, so scene tests run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
