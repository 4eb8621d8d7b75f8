using System.Collections.Concurrent;

namespace Ridgeline.Ads;

/// <summary>
/// A dispatcher that keeps posted work until the main thread drains it. Posting is safe from any
/// thread; draining belongs to the one thread that runs the game's frames.
/// </summary>
public sealed class MainThreadQueue : IMainThreadDispatcher
{
    private readonly ConcurrentQueue<Action> _queue = new();

    /// <summary>Called with any exception a drained action throws; the queue then goes on with the next.</summary>
    public Action<Exception>? ExceptionHandler { get; set; }

    /// <summary>Actions waiting to be drained.</summary>
    public int Count => _queue.Count;

    /// <inheritdoc />
    public void Post(Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        _queue.Enqueue(action);
    }

    /// <summary>
    /// Runs the actions that were queued when the call began, oldest first, and returns how many ran.
    /// Work posted by those actions waits for the next drain, so a handler that posts again cannot
    /// hold the frame forever.
    /// </summary>
    public int Drain()
    {
        var pending = _queue.Count;
        var ran = 0;
        while (ran < pending && _queue.TryDequeue(out var action))
        {
            ran++;
            try
            {
                action();
            }
            catch (Exception e)
            {
                if (ExceptionHandler == null)
                    throw;
                ExceptionHandler(e);
            }
        }
        return ran;
    }
}
