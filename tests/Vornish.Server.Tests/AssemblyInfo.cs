// The test classes' servers share one process; run side by side, a request now and then found its
// connection closed under it, so the classes run one at a time (the project is not the suite's
// longest part either way).
[assembly: CollectionBehavior(DisableTestParallelization = true)]
