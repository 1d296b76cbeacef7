// The tests that draw share the one render host and so its collection, which runs one test at a time; the command
// line's processes and the measurer's checks need no host and run beside them.
[assembly: CollectionBehavior(CollectionBehavior.CollectionPerClass)]
