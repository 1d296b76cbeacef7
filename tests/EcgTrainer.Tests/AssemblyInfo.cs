// The app's single-instance components are static, so app tests never run in parallel.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
