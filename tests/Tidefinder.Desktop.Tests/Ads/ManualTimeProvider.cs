namespace Tidefinder.Desktop.Tests.Ads;

/// <summary>
/// A clock whose timers fire only when a test says so, so readiness after a delay is tested without
/// sleeping. <see cref="Fire"/> runs the callback on a worker thread, as a real timer does.
/// </summary>
internal sealed class ManualTimeProvider : TimeProvider
{
    private readonly List<ManualTimer> timers = [];

    public ManualTimer Timer => Assert.Single(timers);

    public override ITimer CreateTimer(TimerCallback callback, object? state, TimeSpan dueTime, TimeSpan period)
    {
        var timer = new ManualTimer(callback, state, dueTime);
        timers.Add(timer);
        return timer;
    }

    internal sealed class ManualTimer(TimerCallback callback, object? state, TimeSpan dueTime) : ITimer
    {
        /// <summary>The delay last asked for; infinite once disarmed.</summary>
        public TimeSpan DueTime { get; private set; } = dueTime;

        public bool Disposed { get; private set; }

        public bool Change(TimeSpan dueTime, TimeSpan period)
        {
            DueTime = dueTime;
            return !Disposed;
        }

        /// <summary>Fires once, as the armed delay running out would, and disarms until the next change.</summary>
        public void Fire()
        {
            Assert.False(Disposed, "a disposed timer never fires");
            Assert.NotEqual(Timeout.InfiniteTimeSpan, DueTime);
            DueTime = Timeout.InfiniteTimeSpan;
            Task.Run(() => callback(state)).GetAwaiter().GetResult();
        }

        public void Dispose() => Disposed = true;

        public ValueTask DisposeAsync()
        {
            Dispose();
            return ValueTask.CompletedTask;
        }
    }
}
