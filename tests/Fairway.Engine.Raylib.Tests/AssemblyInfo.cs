// The window tests start window processes that inherit this process's environment, and one test
// changes DISPLAY for a moment: nothing here runs side by side.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
