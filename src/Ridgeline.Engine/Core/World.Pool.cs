namespace Ridgeline.Engine.Core;

public sealed partial class World
{
    /// <summary>Destroyed copies a template's pool keeps at most; past that, they are let go.</summary>
    public const int MaxPooledCopies = 1024;

    // The room a pool's queue starts with.
    private const int PoolRoom = 256;

    private readonly Dictionary<SceneObject, Queue<PooledCopy>> _pools = new(ReferenceEqualityComparer.Instance);
    private readonly List<SceneObject> _releaseQueue = [];
    private bool _endingFrame;

    /// <summary>Bumped by every change to the make-up of any template, so a pool knows when its copies still match.</summary>
    internal int TemplateStamp { get; private set; }

    internal void TemplateChanged() => TemplateStamp++;

    /// <summary>Copies of templates made anew by <c>Instantiate</c> (not counting <see cref="Prewarm"/>), for benchmarks and diagnostics.</summary>
    public long CopiesMade { get; private set; }

    /// <summary>Copies of templates <c>Instantiate</c> brought back from a pool.</summary>
    public long CopiesReused { get; private set; }

    /// <summary>Destroyed copies of <paramref name="template"/> waiting to be brought back by <see cref="Instantiate(SceneObject, System.Numerics.Vector3, System.Numerics.Quaternion, Transform?)"/>.</summary>
    public int PooledCount(SceneObject template) => _pools.TryGetValue(template, out var pool) ? pool.Count : 0;

    /// <summary>
    /// Makes copies of a template ahead of need, so the first ones a fight asks for cost no more
    /// than later ones. They take no part in the world (nothing wakes) until instantiated.
    /// </summary>
    public void Prewarm(SceneObject template, int count)
    {
        ArgumentNullException.ThrowIfNull(template);
        if (!template.IsTemplate)
            throw new ArgumentException("Only templates are pooled.", nameof(template));
        var pool = PoolOf(template);
        for (var i = pool.Count; i < count && i < MaxPooledCopies; i++)
        {
            var copy = _cloner.Clone(this, template, null, out var record);
            if (record == null)
                return;
            for (var j = 0; j < record.Components.Length; j++)
                record.Components[j].MarkDestroyed();
            for (var j = 0; j < record.Objects.Length; j++)
                record.Objects[j].MarkDestroyed();
            _needsCompaction = true;
            record.ReleasedFrame = -1;
            pool.Enqueue(record);
            copy.PoolRecord = record;
        }
    }

    private Queue<PooledCopy> PoolOf(SceneObject template)
    {
        if (!_pools.TryGetValue(template, out var pool))
        {
            // Room for the copies a fight keeps coming and going (a second of fire's cases, a wave),
            // so the pool does not grow its queue in the middle of one.
            pool = new Queue<PooledCopy>(PoolRoom);
            _pools.Add(template, pool);
        }
        return pool;
    }

    /// <summary>A destroyed copy of the template brought back to life, or null when none is ready.</summary>
    private SceneObject? TakePooled(SceneObject template, Scene scene)
    {
        if (!_pools.TryGetValue(template, out var pool) || pool.Count == 0)
            return null;
        var next = pool.Peek();
        // Not within the frame it was destroyed in: whatever still looks at it this frame sees it gone.
        if (next.ReleasedFrame >= Time.FrameCount)
            return null;
        if (next.MatchedStamp != TemplateStamp && !next.MatchesTemplate())
        {
            // The template changed since these were made: they are copies of what it was.
            while (pool.Count > 0)
                Abandon(pool.Dequeue());
            return null;
        }
        next.MatchedStamp = TemplateStamp;
        pool.Dequeue();
        // The world's lists must hold no trace of the last life before the same parts register again.
        if (_needsCompaction)
            CompactRegistries();
        var root = _cloner.Reuse(this, next, scene);
        if (root == null)
        {
            Abandon(next);
            return null;
        }
        root.PoolRecord = next;
        CopiesReused++;
        return root;
    }

    private static void Abandon(PooledCopy record)
    {
        foreach (var c in record.Components)
            c.Abandon();
    }

    /// <summary>Pooled copies met while destroying a tree go back to their pools once the whole tree is down.</summary>
    private void QueueRelease(SceneObject o)
    {
        if (o.PoolRecord != null)
            _releaseQueue.Add(o);
    }

    private void ReleaseQueued()
    {
        for (var i = 0; i < _releaseQueue.Count; i++)
        {
            var root = _releaseQueue[i];
            var record = root.PoolRecord!;
            root.PoolRecord = null;
            // A pooled copy inside another tree leaves it; its place there is not part of the copy.
            root.Transform.DetachFromParentRaw();
            if (!record.IsIntact() || !_pools.TryGetValue(record.Template, out var pool) || pool.Count >= MaxPooledCopies)
            {
                Abandon(record);
                continue;
            }
            // Gone at the end of a frame, it may come back in the next; gone during one, not before the next.
            record.ReleasedFrame = _endingFrame ? -1 : Time.FrameCount;
            pool.Enqueue(record);
        }
        _releaseQueue.Clear();
    }
}
