using Ridgeline.Engine.Core;

namespace Ridgeline.Engine.UI;

/// <summary>A value between a minimum and a maximum, shown as a bar with a handle.</summary>
public sealed class Slider : UiElement
{
    /// <summary>Size in reference pixels.</summary>
    [field: SerializeField] public System.Numerics.Vector2 Size { get; set; } = new(200f, 12f);

    /// <summary>Colour of the whole track.</summary>
    [field: SerializeField] public Rendering.Color TrackColor { get; set; } = new(1f, 1f, 1f, 0.2f);

    /// <summary>Colour of the part up to the value.</summary>
    [field: SerializeField] public Rendering.Color FillColor { get; set; } = new(0.35f, 0.75f, 0.95f);

    [SerializeField] private float _min;
    [SerializeField] private float _max = 1f;
    [SerializeField] private float _value;

    /// <summary>Raised with the new value whenever it changes; not copied with the object.</summary>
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
            var clamped = float.IsNaN(value) ? _min : Math.Clamp(value, Math.Min(_min, _max), Math.Max(_min, _max));
            if (clamped == _value)
                return;
            _value = clamped;
            ValueChanged?.Invoke(clamped);
        }
    }

    /// <summary>Sets the value without raising <see cref="ValueChanged"/>.</summary>
    public void SetValueWithoutNotify(float value) =>
        _value = float.IsNaN(value) ? _min : Math.Clamp(value, Math.Min(_min, _max), Math.Max(_min, _max));

    /// <summary>Where the value sits in the range, 0 to 1.</summary>
    public float NormalizedValue => _max == _min ? 0f : (_value - _min) / (_max - _min);
}
