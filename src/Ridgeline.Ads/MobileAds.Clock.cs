namespace Ridgeline.Ads;

public sealed partial class MobileAds
{
    private readonly List<TimedWork> _timed = [];
    private readonly List<TimedWork> _due = [];
    private double _gameSeconds;
    private long _sequence;

    private readonly record struct TimedWork(double Due, long Sequence, Action Work);

    /// <summary>Seconds of game time the host has advanced the clock by (<see cref="AdClock.GameTime"/> only).</summary>
    public double GameSeconds
    {
        get
        {
            lock (_gate)
                return _gameSeconds;
        }
    }

    /// <summary>
    /// Moves the game clock on by <paramref name="seconds"/> and takes in every answer now due, in
    /// the order the answers fell due and then were asked for. With main-thread delivery on they run
    /// here, on the caller's (the main) thread, so their callbacks are posted in that order; otherwise
    /// on worker threads. Does nothing under <see cref="AdClock.RealTime"/>.
    /// </summary>
    public void AdvanceClock(double seconds)
    {
        if (Options.Clock != AdClock.GameTime || _disposed)
            return;
        lock (_gate)
        {
            if (double.IsFinite(seconds) && seconds > 0)
                _gameSeconds += seconds;
        }
        // Work that asks for more work at no delay is taken in within the same advance.
        for (var round = 0; round < 16 && TakeDue(); round++)
        {
            foreach (var item in _due)
                Run(item.Work);
            lock (_gate)
            {
                _pending -= _due.Count;
                Monitor.PulseAll(_gate);
            }
            _due.Clear();
        }
    }

    // Called under _gate.
    private void QueueForGameTime(TimeSpan delay, Action work)
    {
        var item = new TimedWork(_gameSeconds + delay.TotalSeconds, _sequence++, work);
        var at = _timed.Count;
        while (at > 0 && (_timed[at - 1].Due > item.Due || _timed[at - 1].Due == item.Due && _timed[at - 1].Sequence > item.Sequence))
            at--;
        _timed.Insert(at, item);
    }

    private bool TakeDue()
    {
        lock (_gate)
        {
            var count = 0;
            while (count < _timed.Count && _timed[count].Due <= _gameSeconds)
                count++;
            if (count == 0)
                return false;
            for (var i = 0; i < count; i++)
                _due.Add(_timed[i]);
            _timed.RemoveRange(0, count);
            return true;
        }
    }

    private void Run(Action work)
    {
        if (_disposed)
            return;
        if (!_raiseOnMainThread)
        {
            // A real SDK answers on its own threads; only the timing follows the game.
            lock (_gate)
                _pending++;
            StartWorker(TimeSpan.Zero, work);
            return;
        }
        try
        {
            work();
        }
        catch (Exception e)
        {
            Report(e);
        }
    }
}
