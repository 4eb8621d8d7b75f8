/*
 * Keeps the search's open rectangles in a binary min-heap over the parallel arrays _heapNode and
 * _heapKey, so that Pop yields the lowest key held.
 */
namespace Ridgeline.Engine.Navigation;

internal sealed partial class NavPathfinder
{
    private void Push(int node, float key)
    {
        // Stale entries stay in the heap and are skipped when popped, so it holds at most one per relaxation.
        if (_heapCount == _heapNode.Length)
            return;
        var i = _heapCount++;
        while (i > 0)
        {
            // Larger parents move down to make room: key 2 pushed onto 1, 3, 4 starts in slot 3,
            // displaces 3 and stops below 1.
            var parent = (i - 1) >> 1;
            if (_heapKey[parent] <= key)
                break;
            _heapNode[i] = _heapNode[parent];
            _heapKey[i] = _heapKey[parent];
            i = parent;
        }
        _heapNode[i] = node;
        _heapKey[i] = key;
    }

    private int Pop()
    {
        var top = _heapNode[0];
        // The last entry refills the root and sinks below smaller children; the caller must ensure
        // the heap is not empty.
        var lastNode = _heapNode[--_heapCount];
        var lastKey = _heapKey[_heapCount];
        var i = 0;
        while (true)
        {
            var child = 2 * i + 1;
            if (child >= _heapCount)
                break;
            if (child + 1 < _heapCount && _heapKey[child + 1] < _heapKey[child])
                child++;
            if (_heapKey[child] >= lastKey)
                break;
            _heapNode[i] = _heapNode[child];
            _heapKey[i] = _heapKey[child];
            i = child;
        }
        if (_heapCount > 0)
        {
            _heapNode[i] = lastNode;
            _heapKey[i] = lastKey;
        }
        return top;
    }
}
