using Jitter2.Collision;
using Jitter2.DataStructures;
using Ridgeline.Engine.Core;

namespace Ridgeline.Engine.Dynamics;

public sealed partial class Physics
{
    private readonly List<Collider> _triggers = [];
    // Room for the pairs a fight keeps touching at once (cases in pickup zones, enemies at the
    // player's reach), so the step does not grow these tables the first time a crowd gets there.
    private const int TriggerPairRoom = 256;
    private readonly Dictionary<PairKey, TriggerPair> _pairs = new(TriggerPairRoom);
    private readonly List<TriggerPair> _pairList = new(TriggerPairRoom);
    private readonly Stack<TriggerPair> _sparePairs = SparePairs();
    private readonly List<Component> _dispatchScratch = [];
    private readonly List<(TriggerPair Pair, TriggerEvent What)> _pendingEvents = new(TriggerPairRoom);
    private int _triggerStamp;
    private Collider? _probeTrigger;
    private ShapeProxy? _probe;

    /// <summary>Pairs of a trigger and another collider touching now (after the last physics step).</summary>
    public int TriggerContactCount => _pairList.Count;

    private void RunTriggers()
    {
        _triggerStamp++;
        if (_triggers.Count > 0)
        {
            Sync();
            // Callbacks may add or remove triggers; walk the ones present when the pass began.
            var count = _triggers.Count;
            for (var i = 0; i < count && i < _triggers.Count; i++)
                Probe(_triggers[i]);
        }
        // Callbacks run only after every tree walk is over: one may move, make or destroy colliders.
        for (var i = 0; i < _pendingEvents.Count; i++)
            Dispatch(_pendingEvents[i].Pair, _pendingEvents[i].What);
        _pendingEvents.Clear();
        EndStalePairs();
    }

    private void Probe(Collider trigger)
    {
        if (trigger.System != this || !trigger.IsTrigger)
            return;
        _probeTrigger = trigger;
        for (var s = 0; s < trigger.Proxies.Count; s++)
        {
            if (trigger.Proxies[s] is not ShapeProxy probe)
                continue;
            _probe = probe;
            var box = probe.TightBox;
            var sink = new TriggerSink(this);
            // Camera-only volumes touch nothing: a pick-up zone under a canopy never hears of it.
            var layers = _occupiedLayers & ~(1 << Layers.CameraOnly);
            while (layers != 0)
            {
                var layer = System.Numerics.BitOperations.TrailingZeroCount(layers);
                layers &= layers - 1;
                _layerTrees[layer]!.Query(ref sink, box);
            }
        }
        _probeTrigger = null;
        _probe = null;
    }

    private void TriggerCandidate(IDynamicTreeProxy item)
    {
        if (item is not QueryProxy p)
            return;
        var trigger = _probeTrigger!;
        var other = p.Collider;
        if (ReferenceEquals(other, trigger) || other.System != this || trigger.System != this)
            return;
        var triggerHost = trigger.Host;
        var otherHost = other.Host;
        if (triggerHost == null || otherHost == null || ReferenceEquals(triggerHost, otherHost))
            return;
        // As in most engines, two colliders that are both static never report a contact.
        if (ReferenceEquals(triggerHost.Component, null) && ReferenceEquals(otherHost.Component, null))
            return;
        // Two triggers meet once, as the pair led by the older one.
        if (other.IsTrigger && other.CreationOrder < trigger.CreationOrder)
            return;
        var key = new PairKey(trigger, other);
        if (_pairs.TryGetValue(key, out var pair) && pair.Stamp == _triggerStamp)
            return;
        if (!p.OverlapsShape(_probe!))
            return;
        if (pair == null)
        {
            pair = _sparePairs.Count > 0 ? _sparePairs.Pop() : new TriggerPair();
            pair.Trigger = trigger;
            pair.Other = other;
            pair.Stamp = _triggerStamp;
            _pairs.Add(key, pair);
            _pairList.Add(pair);
            trigger.HasTriggerPairs = true;
            other.HasTriggerPairs = true;
            _pendingEvents.Add((pair, TriggerEvent.Enter));
        }
        else
        {
            pair.Stamp = _triggerStamp;
            _pendingEvents.Add((pair, TriggerEvent.Stay));
        }
    }

    private void EndStalePairs()
    {
        if (_pairList.Count == 0)
            return;
        var kept = 0;
        var count = _pairList.Count;
        for (var i = 0; i < count; i++)
        {
            var pair = _pairList[i];
            if (pair.Stamp == _triggerStamp)
            {
                _pairList[kept++] = pair;
                continue;
            }
            _pairs.Remove(new PairKey(pair.Trigger, pair.Other));
            Dispatch(pair, TriggerEvent.Exit);
            // Cases rolling through pickup zones start and end pairs all fight long; an ended one serves the next.
            pair.Trigger = null!;
            pair.Other = null!;
            _sparePairs.Push(pair);
        }
        // Exits may have started new pairs through callbacks; keep those too.
        for (var i = count; i < _pairList.Count; i++)
            _pairList[kept++] = _pairList[i];
        _pairList.RemoveRange(kept, _pairList.Count - kept);
    }

    /// <summary>A collider leaving the world ends its pairs at the next trigger pass, with an exit to the other side.</summary>
    private void EndTriggerPairsOf(Collider c)
    {
        foreach (var pair in _pairList)
            if (ReferenceEquals(pair.Trigger, c) || ReferenceEquals(pair.Other, c))
                pair.Stamp = int.MinValue;
    }

    private void Dispatch(TriggerPair pair, TriggerEvent what)
    {
        DispatchTo(pair.Trigger, pair.Other, what);
        DispatchTo(pair.Other, pair.Trigger, what);
    }

    /// <summary>Tells the behaviours of <paramref name="self"/>'s object, and of its body's object, about <paramref name="other"/>.</summary>
    private void DispatchTo(Collider self, Collider other, TriggerEvent what)
    {
        var o = self.SceneObject;
        DispatchToObject(o, other, what);
        var rb = self.Host?.Component ?? (self.IsDestroyed ? null : FindOwner(self.Transform, inWorldOnly: true));
        if (!ReferenceEquals(rb, null) && !ReferenceEquals(rb.SceneObject, o))
            DispatchToObject(rb.SceneObject, other, what);
    }

    private void DispatchToObject(SceneObject o, Collider other, TriggerEvent what)
    {
        if (o.IsDestroyed)
            return;
        var start = _dispatchScratch.Count;
        _dispatchScratch.AddRange(o.ComponentList);
        var end = _dispatchScratch.Count;
        for (var i = start; i < end; i++)
        {
            if (_dispatchScratch[i] is not Behaviour b || b is not ITriggerHandler handler || !b.Awakened || !b.IsActiveAndEnabled)
                continue;
            try
            {
                switch (what)
                {
                    case TriggerEvent.Enter:
                        handler.OnTriggerEnter(other);
                        break;
                    case TriggerEvent.Stay:
                        handler.OnTriggerStay(other);
                        break;
                    case TriggerEvent.Exit:
                        handler.OnTriggerExit(other);
                        break;
                }
            }
            catch (Exception e)
            {
                World.ReportException(e, b);
            }
        }
        _dispatchScratch.RemoveRange(start, end - start);
    }

    private enum TriggerEvent
    {
        Enter,
        Stay,
        Exit,
    }

    private readonly record struct PairKey(Collider Trigger, Collider Other);

    private static Stack<TriggerPair> SparePairs()
    {
        var spare = new Stack<TriggerPair>(TriggerPairRoom);
        for (var i = 0; i < TriggerPairRoom; i++)
            spare.Push(new TriggerPair());
        return spare;
    }

    private sealed class TriggerPair
    {
        public Collider Trigger = null!;
        public Collider Other = null!;
        public int Stamp;
    }

    private readonly struct TriggerSink(Physics owner) : ISink<IDynamicTreeProxy>
    {
        public void Add(in IDynamicTreeProxy item) => owner.TriggerCandidate(item);
    }
}
