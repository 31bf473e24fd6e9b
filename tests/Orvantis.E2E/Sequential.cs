using Xunit;

// Window tests share one virtual display and one software renderer: run them one at a time so a
// test's frame timing isn't another test's load.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
