/*
 * Checks that posted actions run only inside Drain, on the thread that calls it, and that Drain
 * returns how many it ran.
 */
namespace Tidefinder.Engine.Tests;

public sealed class MainThreadQueueTests
{
    [Fact]
    public void DrainRunsOnlyWhatWasPostedBeforeIt()
    {
        var queue = new MainThreadQueue();
        var ran = new List<string>();
        queue.Post(() =>
        {
            ran.Add("first");
            queue.Post(() => ran.Add("posted while draining"));
        });
        queue.Post(() => ran.Add("second"));

        Assert.Equal(2, queue.Drain());
        Assert.Equal(["first", "second"], ran);

        // The action posted during the first drain was left for this one, so an action that
        // reposts itself cannot keep a drain going forever.
        Assert.Equal(1, queue.Drain());
        Assert.Equal("posted while draining", ran[^1]);
        Assert.Equal(0, queue.Drain());
    }

    [Fact]
    public void WorkPostedFromOtherThreadsAllArrivesOnTheDrainingThread()
    {
        var queue = new MainThreadQueue();
        int drainingThread = System.Environment.CurrentManagedThreadId;
        var threads = new HashSet<int>();
        int ran = 0;

        // Parallel.For returns only after every post is done. The plain set and counter need no
        // lock, as only the draining thread touches them.
        Parallel.For(0, 1_000, _ => queue.Post(() =>
        {
            threads.Add(System.Environment.CurrentManagedThreadId);
            ran++;
        }));
        queue.Drain();

        Assert.Equal(1_000, ran);
        Assert.Equal([drainingThread], threads);
    }
}
