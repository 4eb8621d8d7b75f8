using System.Numerics;

namespace Ridgeline.Engine.Core;

// How a change reaches what depends on it. A change marks only the transform itself and counts one
// more change in its tree (on the topmost transform): a descendant finds out that its cached world
// pose may be out of date when it is read, as the tree's count has moved on since, and then checks
// the version of its parent it was computed against with the parent's version now. A read of a
// bone in a tree that did not change touches only the bone and the top. What must hear of a change
// at once (listeners, which the physics keeps in step with) is told straight away: each transform
// keeps the listening transforms below it, so a moved character tells its few listeners without
// visiting the bones, bars and pieces no one listens on.
public sealed partial class Transform
{
    private Matrix4x4 _world = Matrix4x4.Identity;
    private Quaternion _worldRotation = Quaternion.Identity;

    /// <summary>The local pose changed (or the parent did) since <see cref="_world"/> was computed.</summary>
    private bool _dirty = true;

    /// <summary>The parent's <see cref="Version"/> that <see cref="_world"/> was computed against.</summary>
    private int _parentVersionSeen;

    /// <summary><see cref="Version"/> as it was when <see cref="_world"/> was last found up to date.</summary>
    private int _version;

    /// <summary>The topmost ancestor (itself at the top), where its tree's changes are counted.</summary>
    private Transform _top;

    /// <summary>On a top: changes anywhere in its tree, counted.</summary>
    private int _treeChanges;

    /// <summary>The top's count of changes when <see cref="_world"/> was last found up to date.</summary>
    private int _treeSeen = -1;

    /// <summary>This transform's own share of <see cref="Version"/>: the sum of it down from the top is the version.</summary>
    [KeptAcrossLives]
    private int _ownVersion;

    private ITransformListener? _changeListener;

    /// <summary>A transform at the top of a tree of its own, until it is given a parent.</summary>
    public Transform() => _top = this;

    /// <summary>
    /// Every transform below this one with a listener, in no particular order; room is kept across
    /// lives so that a pooled copy's physics, listening again, makes nothing new.
    /// </summary>
    [KeptAcrossLives]
    private Transform[]? _listenersBelow;

    private int _listenersBelowCount;

    /// <summary>Told of every change of this transform's world pose (physics keeps its bodies in step this way).</summary>
    internal ITransformListener? ChangeListener
    {
        get => _changeListener;
        set
        {
            var had = _changeListener != null;
            _changeListener = value;
            if (had == (value != null))
                return;
            for (var a = _parent; a is not null; a = a._parent)
            {
                if (value != null)
                    a.AddListenerBelow(this);
                else
                    a.RemoveListenerBelow(this);
            }
        }
    }

    /// <summary>The last listener, kept while none is set so that listening again makes nothing new.</summary>
    [KeptAcrossLives]
    internal ITransformListener? SpareListener;

    /// <summary>
    /// Bumped on every change of this transform's world pose (its own, an ancestor's or a new
    /// parent); renderers use it to skip unchanged work. It never goes back to a value it had.
    /// </summary>
    public int Version
    {
        get
        {
            var v = _ownVersion;
            for (var p = _parent; p is not null; p = p._parent)
                v += p._ownVersion;
            return v;
        }
    }

    private void MarkDirty()
    {
        _ownVersion++;
        _dirty = true;
        _top._treeChanges++;
        _changeListener?.TransformChanged();
        var below = _listenersBelow;
        for (var i = 0; i < _listenersBelowCount; i++)
            below![i]._changeListener!.TransformChanged();
    }

    /// <summary>
    /// Whether the cached world pose may be out of date: its own pose changed, or its tree counted a
    /// change since it was last found up to date (then <see cref="Refresh"/> checks the parents').
    /// </summary>
    private bool MayBeStale => _dirty || _treeSeen != _top._treeChanges;

    /// <summary>Brings the cached world pose (and <see cref="_version"/>) up to date, its ancestors' first.</summary>
    private void Refresh()
    {
        var parent = _parent;
        if (parent is null)
        {
            if (_dirty)
            {
                _world = LocalMatrix(_localPosition, _localRotation, _localScale);
                _worldRotation = _localRotation;
            }
            _version = _ownVersion;
        }
        else
        {
            if (parent.MayBeStale)
                parent.Refresh();
            var parentVersion = parent._version;
            if (_dirty || parentVersion != _parentVersionSeen)
            {
                _world = LocalMatrix(_localPosition, _localRotation, _localScale) * parent._world;
                _worldRotation = Quaternion.Normalize(parent._worldRotation * _localRotation);
                _parentVersionSeen = parentVersion;
            }
            _version = parentVersion + _ownVersion;
        }
        _dirty = false;
        _treeSeen = _top._treeChanges;
    }

    /// <summary>Takes this transform's listeners (its own and those below) off its ancestors' lists, before it leaves its parent.</summary>
    private void LeaveAncestors()
    {
        for (var a = _parent; a is not null; a = a._parent)
        {
            if (_changeListener != null)
                a.RemoveListenerBelow(this);
            for (var i = 0; i < _listenersBelowCount; i++)
                a.RemoveListenerBelow(_listenersBelow![i]);
        }
    }

    /// <summary>
    /// Under its new parent: its listeners join the new ancestors' lists, and its version (so every
    /// version below) moves on by one from <paramref name="version"/>, the one it had before, whatever
    /// the new parent's is; the cached pose is out of date.
    /// </summary>
    private void JoinAncestors(int version)
    {
        var parentVersion = 0;
        for (var a = _parent; a is not null; a = a._parent)
        {
            parentVersion += a._ownVersion;
            if (_changeListener != null)
                a.AddListenerBelow(this);
            for (var i = 0; i < _listenersBelowCount; i++)
                a.AddListenerBelow(_listenersBelow![i]);
        }
        _ownVersion = version + 1 - parentVersion;
        SetTop(_parent is null ? this : _parent._top);
        _top._treeChanges++;
    }

    /// <summary>A subtree in another tree counts its changes there, and none of its cached poses holds.</summary>
    private void SetTop(Transform top)
    {
        _top = top;
        _dirty = true;
        var children = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_children);
        for (var i = 0; i < children.Length; i++)
            children[i].SetTop(top);
    }

    private void AddListenerBelow(Transform t)
    {
        var list = _listenersBelow;
        if (list == null)
            _listenersBelow = list = new Transform[4];
        else if (_listenersBelowCount == list.Length)
        {
            Array.Resize(ref list, list.Length * 2);
            _listenersBelow = list;
        }
        list[_listenersBelowCount++] = t;
    }

    private void RemoveListenerBelow(Transform t)
    {
        var list = _listenersBelow!;
        for (var i = 0; i < _listenersBelowCount; i++)
        {
            if (!ReferenceEquals(list[i], t))
                continue;
            _listenersBelowCount--;
            list[i] = list[_listenersBelowCount];
            list[_listenersBelowCount] = null!;
            return;
        }
    }

    internal override void Revive()
    {
        base.Revive();
        // The count went back to nothing with the rest of the last life; the room is kept empty.
        if (_listenersBelow != null)
            Array.Clear(_listenersBelow, _listenersBelowCount, _listenersBelow.Length - _listenersBelowCount);
    }
}
