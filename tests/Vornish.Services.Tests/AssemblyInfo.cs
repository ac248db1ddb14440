// Each test's world is its own (the engine's current world follows the code that made it), so
// test classes run side by side.
[assembly: CollectionBehavior(CollectionBehavior.CollectionPerClass)]
