using System.Numerics;
using Ridgeline.Engine.Core;
using Ridgeline.Engine.Rendering;

namespace Ridgeline.Engine.UI;

/// <summary>A picture or coloured rectangle on screen; a filled image shows only a fraction of itself, from the left.</summary>
public sealed class Image : UiElement
{
    [SerializeField] private float _fillAmount = 1f;

    /// <summary>Makes an image of the usual size that lets the pointer through.</summary>
    public Image()
    {
        Size = new Vector2(100f, 100f);
        RaycastTarget = false;
    }

    /// <summary>Shown fraction, kept within 0 to 1.</summary>
    public float FillAmount
    {
        get => _fillAmount;
        set => _fillAmount = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    /// <summary>Tint colour.</summary>
    [field: SerializeField] public Color Color { get; set; } = Color.White;

    /// <summary>The picture, or null for a plain rectangle of <see cref="Color"/>.</summary>
    [field: SerializeField] public Sprite? Sprite { get; set; }

    /// <summary>Degrees clockwise about the image's centre, for markers that point somewhere; 0 draws it upright.</summary>
    [field: SerializeField] public float Rotation { get; set; }
}
