using System.Numerics;
using Ridgeline.Engine.Core;

namespace Ridgeline.Engine.UI;

/// <summary>
/// A rectangle drawn on the screen over the 3D view, laid out in reference pixels of a 1280×720
/// screen (y down). Its rectangle hangs from an anchor in the rectangle of the nearest ancestor
/// widget, or of the screen: the pivot, a point of the rectangle itself (0,0 its top left, 1,1 its
/// bottom right), sits at <see cref="Position"/> from the anchor. Shown while its object is active;
/// drawn in <see cref="SortOrder"/>, then in the order shown.
/// </summary>
public abstract class UiElement : Component
{
    internal bool Registered;
    internal long ShowSequence;
    [SerializeField] private bool _enabled = true;

    /// <summary>
    /// The widget's own switch: a disabled widget is neither drawn nor takes the pointer while its
    /// object stays active (a HUD row hidden until a weapon of its kind is held).
    /// </summary>
    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (!ChangeFlag(ref _enabled, value))
                return;
            if (value)
                InvokeEnable();
            else
                InvokeDisable();
        }
    }

    /// <summary>Enabled and its object active: drawn and taking part.</summary>
    public bool IsShown => Registered;

    internal override bool IsEnabledFlag => _enabled;

    /// <summary>Where the pivot sits, in reference pixels from the anchor (from the anchors' span when they differ).</summary>
    [field: SerializeField] public Vector2 Position { get; set; }

    /// <summary>
    /// Width and height in reference pixels; when the anchors differ on an axis, what is added to
    /// the span between them (0 fills it exactly).
    /// </summary>
    [field: SerializeField] public Vector2 Size { get; set; }

    /// <summary>Lower anchor, as a fraction of the parent rectangle (0,0 top left).</summary>
    [field: SerializeField] public Vector2 AnchorMin { get; set; }

    /// <summary>Upper anchor; equal to <see cref="AnchorMin"/> for a rectangle of fixed size.</summary>
    [field: SerializeField] public Vector2 AnchorMax { get; set; }

    /// <summary>The point of the rectangle that <see cref="Position"/> places, as a fraction of its size.</summary>
    [field: SerializeField] public Vector2 Pivot { get; set; }

    /// <summary>Higher orders draw on top and get the pointer first.</summary>
    [field: SerializeField] public int SortOrder { get; set; }

    /// <summary>Whether the pointer stops at this widget (and goes to it) instead of passing through.</summary>
    [field: SerializeField] public bool RaycastTarget { get; set; } = true;

    /// <summary>Width in reference pixels of the laid-out rectangle.</summary>
    public float Width => Rect.Size.X;

    /// <summary>Height in reference pixels of the laid-out rectangle.</summary>
    public float Height => Rect.Size.Y;

    /// <summary>Anchors both corners at one point of the parent (0,0 top left, 0.5,0.5 centre) and puts the pivot there too.</summary>
    public void AnchorAt(Vector2 point)
    {
        AnchorMin = point;
        AnchorMax = point;
        Pivot = point;
    }

    /// <summary>Anchors the corners to the parent's corners, so the rectangle fills it (less <see cref="Size"/> when negative).</summary>
    public void Stretch()
    {
        AnchorMin = Vector2.Zero;
        AnchorMax = Vector2.One;
        Pivot = new Vector2(0.5f, 0.5f);
        Position = Vector2.Zero;
        Size = Vector2.Zero;
    }

    /// <summary>The laid-out rectangle in reference pixels: computed from the ancestors each time, so it is never stale.</summary>
    public UiRect Rect
    {
        get
        {
            var parent = ParentRect();
            var lo = parent.Min + parent.Size * AnchorMin;
            var hi = parent.Min + parent.Size * AnchorMax;
            var size = hi - lo + Size;
            var min = lo + (hi - lo) * Pivot + Position - size * Pivot;
            return new UiRect(min, size);
        }
    }

    /// <summary>Whether a point in reference pixels lies inside the laid-out rectangle.</summary>
    public virtual bool Contains(Vector2 point) => Rect.Contains(point);

    private UiRect ParentRect()
    {
        for (var t = Transform.Parent; t != null; t = t.Parent)
        {
            var components = t.SceneObject.Components;
            for (var i = 0; i < components.Count; i++)
                if (components[i] is UiElement e && !ReferenceEquals(e, this) && !e.IsDestroyed)
                    return e.Rect;
        }
        return ReferenceScreen.Visible(Inputs.Input.Of(World).ScreenSize);
    }

    internal override void InvokeEnable()
    {
        if (!_enabled || Registered || IsDestroyed || !SceneObject.ActiveInHierarchy)
            return;
        UiSystem.Of(World).Add(this);
    }

    internal override void InvokeDisable()
    {
        if (Registered)
            UiSystem.Of(World).Remove(this);
        OnHidden();
    }

    /// <summary>The widget stopped being shown: let go of whatever a pointer was holding.</summary>
    internal virtual void OnHidden() { }
}

/// <summary>A rectangle in reference pixels: top-left corner and size.</summary>
/// <param name="Min">Top-left corner.</param>
/// <param name="Size">Width and height.</param>
public readonly record struct UiRect(Vector2 Min, Vector2 Size)
{
    /// <summary>Bottom-right corner.</summary>
    public Vector2 Max => Min + Size;

    /// <summary>The middle.</summary>
    public Vector2 Center => Min + Size * 0.5f;

    /// <summary>Whether a point lies inside (the top and left edges count, the bottom and right do not).</summary>
    public bool Contains(Vector2 p) => p.X >= Min.X && p.Y >= Min.Y && p.X < Min.X + Size.X && p.Y < Min.Y + Size.Y;
}
