// Window tests share one virtual display; they run one at a time.
[assembly: Xunit.CollectionBehavior(DisableTestParallelization = true)]
