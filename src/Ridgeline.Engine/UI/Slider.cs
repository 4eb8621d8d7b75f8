using System.Numerics;
using Ridgeline.Engine.Core;

namespace Ridgeline.Engine.UI;

/// <summary>
/// A value between a minimum and a maximum, shown as a bar with a handle. The pointer sets it by
/// pressing or dragging along the bar; navigation moves it in steps.
/// </summary>
public sealed class Slider : UiElement, IPointerDownHandler, IDragHandler, ISelectable
{
    [SerializeField] private float _min;
    [SerializeField] private float _max = 1f;
    [SerializeField] private float _value;

    /// <summary>Makes a slider of the usual size.</summary>
    public Slider() => Size = new Vector2(200f, 12f);

    /// <summary>Colour of the whole track.</summary>
    [field: SerializeField] public Color TrackColor { get; set; } = new(1f, 1f, 1f, 0.2f);

    /// <summary>Colour of the part up to the value.</summary>
    [field: SerializeField] public Color FillColor { get; set; } = new(0.35f, 0.75f, 0.95f);

    /// <summary>Whether the pointer and navigation can change it; a progress bar is not.</summary>
    [field: SerializeField] public bool Interactable { get; set; } = true;

    /// <summary>Whether a handle is drawn at the value.</summary>
    [field: SerializeField] public bool ShowHandle { get; set; } = true;

    /// <summary>Only whole numbers.</summary>
    [field: SerializeField] public bool WholeNumbers { get; set; }

    /// <summary>Raised with the new value whenever it changes, by the pointer or by code; not copied with the object.</summary>
    public event Action<float>? ValueChanged;

    /// <summary>The smallest value.</summary>
    public float MinValue
    {
        get => _min;
        set
        {
            _min = value;
            Value = _value;
        }
    }

    /// <summary>The largest value.</summary>
    public float MaxValue
    {
        get => _max;
        set
        {
            _max = value;
            Value = _value;
        }
    }

    /// <summary>The value, kept within the range; NaN becomes the minimum.</summary>
    public float Value
    {
        get => _value;
        set
        {
            var clamped = Clamp(value);
            if (clamped == _value)
                return;
            _value = clamped;
            if (ValueChanged == null)
                return;
            foreach (var d in ValueChanged.GetInvocationList())
            {
                try
                {
                    ((Action<float>)d)(clamped);
                }
                catch (Exception e)
                {
                    World.Log.Error($"{e.GetType().Name} in a value change of \"{Name}\": {e.Message}\n{e.StackTrace}", this);
                }
            }
        }
    }

    /// <summary>Sets the value without raising <see cref="ValueChanged"/>.</summary>
    public void SetValueWithoutNotify(float value) => _value = Clamp(value);

    /// <summary>Where the value sits in the range, 0 to 1.</summary>
    public float NormalizedValue => _max == _min ? 0f : (_value - _min) / (_max - _min);

    bool ISelectable.IsInteractable => Interactable;

    private float Clamp(float value)
    {
        var v = float.IsNaN(value) ? _min : Math.Clamp(value, Math.Min(_min, _max), Math.Max(_min, _max));
        return WholeNumbers ? MathF.Round(v) : v;
    }

    private void SetFromPointer(Vector2 reference)
    {
        if (!Interactable)
            return;
        var rect = Rect;
        var t = rect.Size.X > 0f ? Math.Clamp((reference.X - rect.Min.X) / rect.Size.X, 0f, 1f) : 0f;
        Value = _min + (_max - _min) * t;
    }

    void IPointerDownHandler.OnPointerDown(PointerEventData eventData) => SetFromPointer(eventData.ReferencePosition);

    void IDragHandler.OnDrag(PointerEventData eventData) => SetFromPointer(eventData.ReferencePosition);

    void ISelectable.OnSubmit() { }

    bool ISelectable.OnMove(int direction)
    {
        if (!Interactable)
            return false;
        var step = WholeNumbers ? 1f : (_max - _min) / 20f;
        Value = _value + direction * step;
        return true;
    }
}
