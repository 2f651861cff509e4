// The session controller is reached through a process-wide singleton, so worlds must not run side by side.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
