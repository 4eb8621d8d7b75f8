using System.Numerics;
using Ridgeline.Engine.Core;

namespace Ridgeline.Engine.UI;

/// <summary>
/// A choice of one entry from a list: shows the chosen entry; a click opens the list below it, and
/// a click on an entry picks it. Setting <see cref="Value"/>, by the pointer or by code, raises
/// <see cref="ValueChanged"/> when it changes.
/// </summary>
public sealed class Dropdown : UiElement, IPointerClickHandler, ISelectable
{
    [SerializeField] private int _value;

    /// <summary>Makes a dropdown of the usual size.</summary>
    public Dropdown() => Size = new Vector2(240f, 48f);

    /// <summary>The entries, top to bottom. Call <see cref="RefreshShownValue"/> after changing them.</summary>
    public List<string> Options = [];

    /// <summary>Caption size in reference pixels.</summary>
    [field: SerializeField] public float FontSize { get; set; } = 24f;

    /// <summary>Whether the pointer and navigation can change it.</summary>
    [field: SerializeField] public bool Interactable { get; set; } = true;

    /// <summary>Colour of the box and of the open list.</summary>
    [field: SerializeField] public Color BoxColor { get; set; } = new(0.12f, 0.16f, 0.22f, 0.92f);

    /// <summary>Colour of the entry under the pointer or the navigation.</summary>
    [field: SerializeField] public Color HighlightColor { get; set; } = new(0.10f, 0.45f, 0.62f, 0.95f);

    /// <summary>Caption colour.</summary>
    [field: SerializeField] public Color TextColor { get; set; } = Color.White;

    /// <summary>Raised with the new index whenever the value changes; not copied with the object.</summary>
    public event Action<int>? ValueChanged;

    /// <summary>The chosen entry's index, kept within the entries (0 when there are none).</summary>
    public int Value
    {
        get => _value;
        set
        {
            var clamped = ClampIndex(value);
            if (clamped == _value)
            {
                RefreshShownValue();
                return;
            }
            _value = clamped;
            RefreshShownValue();
            Raise(clamped);
        }
    }

    /// <summary>The text shown in the box: the chosen entry as of the last refresh.</summary>
    public string ShownText { get; private set; } = "";

    /// <summary>Whether the list of entries is open.</summary>
    public bool IsExpanded { get; private set; }

    /// <summary>The entry under the pointer or the navigation while open, or -1.</summary>
    public int HighlightedIndex { get; private set; } = -1;

    /// <summary>Sets the value without raising <see cref="ValueChanged"/>.</summary>
    public void SetValueWithoutNotify(int value)
    {
        _value = ClampIndex(value);
        RefreshShownValue();
    }

    /// <summary>Shows the chosen entry in the box (after the entries or the value changed).</summary>
    public void RefreshShownValue() => ShownText = _value >= 0 && _value < Options.Count ? Options[_value] ?? "" : "";

    /// <summary>The rectangle of entry <paramref name="index"/> of the open list, in reference pixels.</summary>
    public UiRect ItemRect(int index)
    {
        var r = Rect;
        return new UiRect(new Vector2(r.Min.X, r.Max.Y + index * r.Size.Y), r.Size);
    }

    /// <summary>Opens the list.</summary>
    public void Show()
    {
        if (!Interactable || IsExpanded)
            return;
        IsExpanded = true;
        HighlightedIndex = _value;
        UiSystem.Of(World).Expanded = this;
    }

    /// <summary>Closes the list without changing the value.</summary>
    public void Hide()
    {
        if (!IsExpanded)
            return;
        IsExpanded = false;
        HighlightedIndex = -1;
        var ui = UiSystem.Of(World);
        if (ReferenceEquals(ui.Expanded, this))
            ui.Expanded = null;
    }

    /// <inheritdoc />
    public override bool Contains(Vector2 point)
    {
        if (Rect.Contains(point))
            return true;
        return IsExpanded && ItemAt(point) >= 0;
    }

    bool ISelectable.IsInteractable => Interactable;

    private int ClampIndex(int value) => Options.Count == 0 ? 0 : Math.Clamp(value, 0, Options.Count - 1);

    private int ItemAt(Vector2 point)
    {
        var r = Rect;
        if (point.X < r.Min.X || point.X >= r.Max.X || point.Y < r.Max.Y || r.Size.Y <= 0f)
            return -1;
        var i = (int)((point.Y - r.Max.Y) / r.Size.Y);
        return i < Options.Count ? i : -1;
    }

    private void Raise(int index)
    {
        if (ValueChanged == null)
            return;
        foreach (var d in ValueChanged.GetInvocationList())
        {
            try
            {
                ((Action<int>)d)(index);
            }
            catch (Exception e)
            {
                World.Log.Error($"{e.GetType().Name} in a value change of \"{Name}\": {e.Message}\n{e.StackTrace}", this);
            }
        }
    }

    internal void PointerOver(Vector2 reference)
    {
        if (IsExpanded)
        {
            var i = ItemAt(reference);
            if (i >= 0)
                HighlightedIndex = i;
        }
    }

    /// <summary>Moves the highlight of the open list; false when the list is closed.</summary>
    internal bool NavigateList(int down)
    {
        if (!IsExpanded || Options.Count == 0)
            return false;
        HighlightedIndex = Math.Clamp((HighlightedIndex < 0 ? _value : HighlightedIndex) + down, 0, Options.Count - 1);
        return true;
    }

    void IPointerClickHandler.OnPointerClick(PointerEventData eventData)
    {
        if (!Interactable)
            return;
        if (!IsExpanded)
        {
            Show();
            return;
        }
        var i = ItemAt(eventData.ReferencePosition);
        Hide();
        if (i >= 0)
            Value = i;
    }

    void ISelectable.OnSubmit()
    {
        if (!IsExpanded)
        {
            Show();
            return;
        }
        var i = HighlightedIndex;
        Hide();
        if (i >= 0)
            Value = i;
    }

    bool ISelectable.OnMove(int direction) => false;

    internal override void OnHidden() => Hide();
}
