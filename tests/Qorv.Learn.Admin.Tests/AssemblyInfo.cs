// One console test at a time: each starts a server of its own and most a browser too; side by side
// (on top of the other test projects) their page waits ran past the timeout now and then.
[assembly: Xunit.CollectionBehavior(DisableTestParallelization = true)]
