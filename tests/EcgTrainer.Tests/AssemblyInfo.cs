// Each test's scene keeps its single-instance components to itself (SingleInstance), so test classes run side by side.
[assembly: CollectionBehavior(CollectionBehavior.CollectionPerClass)]
