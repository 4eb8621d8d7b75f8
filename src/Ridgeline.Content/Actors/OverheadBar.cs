using System.Numerics;
using Ridgeline.Engine.Core;
using Ridgeline.Engine.UI;

namespace Ridgeline.Content.Actors;

/// <summary>
/// Keeps a screen-space bar a fixed height over a character's head, hidden while the point is behind
/// the camera or too far off to read. The bar itself is what a <see cref="Health"/> fills. A hidden
/// bar is parked off the screen rather than switched off: switching objects on and off every time an
/// enemy walks out of view would churn the scene, and parking costs nothing.
/// </summary>
/// <remarks>
/// Bars are laid out together, once a frame, by whichever bar of the world runs first
/// (<see cref="OverheadBarCrowd"/>): a bar far off is drawn smaller, one that a nearer bar overlaps
/// is faded, and one over the HUD's panels or behind the player's figure is parked.
/// </remarks>
public sealed class OverheadBar : Behaviour
{
    /// <summary>The point the bar floats over.</summary>
    public Transform? Anchor;

    /// <summary>World offset above the anchor: the top of the head and a little more.</summary>
    public Vector3 Offset = new(0f, 0.45f, 0f);

    /// <summary>The images, each placed centred over the anchor; the first is the widest (the back).</summary>
    public List<Image> Images = [];

    /// <summary>Each image's size at <see cref="FullSizeDistance"/> or nearer; empty takes the images' sizes as first seen.</summary>
    public Vector2[] Sizes = [];

    /// <summary>Each image's colour when the bar is not faded; empty takes the images' colours as first seen.</summary>
    public Color[] Colors = [];

    /// <summary>Beyond this distance from the camera the bar is hidden.</summary>
    public float MaxDistance = 45f;

    /// <summary>Up to this depth the bar has its full size; beyond it the size falls with the depth.</summary>
    public float FullSizeDistance = 7f;

    /// <summary>The smallest share of the full size a far bar is drawn at.</summary>
    public float MinScale = 0.45f;

    /// <summary>The share of its colours' alpha a bar keeps while a nearer bar overlaps it.</summary>
    public float CrowdAlpha = 0.25f;

    /// <summary>Where a hidden bar waits, well off the reference screen.</summary>
    public static readonly Vector2 Parked = new(-10_000f, -10_000f);

    // How many images this bar parked last, while it stays hidden: a crowd out of sight then costs
    // no writes, and no reads of its images either. An image added meanwhile is parked with the rest.
    private int _parked = -1;

    // The last layout written, so a bar that stands still costs no writes to its images.
    private float _scale = -1f;
    private bool _faded;

    /// <summary>Whether the last layout faded this bar because a nearer one overlaps it.</summary>
    public bool Faded => _faded && _parked < 0;

    /// <summary>Whether the bar is parked off the screen.</summary>
    public bool IsParked => _parked >= 0;

    /// <summary>The share of its full size the bar was last drawn at.</summary>
    public float Scale => _scale;

    protected override void OnEnable() => OverheadBarCrowd.Of(World).Add(this);

    protected override void OnDisable()
    {
        OverheadBarCrowd.Of(World).Remove(this);
        _scale = -1f;
    }

    // After the camera has been placed for this frame's view would be better still, but the director
    // runs after every LateUpdate; a frame's lag is not visible on a bar.
    protected override void LateUpdate() => OverheadBarCrowd.Of(World).LayOut(World);

    internal void Park()
    {
        var images = Images;
        if (_parked == images.Count)
            return;
        for (var i = 0; i < images.Count; i++)
            images[i].Position = Parked;
        _parked = images.Count;
        _scale = -1f;
    }

    /// <summary>The back's size at full scale, which the layout measures overlaps with.</summary>
    internal Vector2 FullSize
    {
        get
        {
            TakeLooks();
            return Sizes.Length > 0 ? Sizes[0] : Vector2.Zero;
        }
    }

    internal void Place(Vector2 centre, float scale, bool faded)
    {
        TakeLooks();
        var images = Images;
        var resize = _parked >= 0 || scale != _scale || faded != _faded;
        _parked = -1;
        for (var i = 0; i < images.Count; i++)
        {
            var image = images[i];
            if (resize && i < Sizes.Length)
            {
                image.Size = Sizes[i] * scale;
                var c = Colors[i];
                image.Color = faded ? new Color(c.R, c.G, c.B, c.A * CrowdAlpha) : c;
            }
            image.Position = centre - image.Size * 0.5f;
        }
        _scale = scale;
        _faded = faded;
    }

    private void TakeLooks()
    {
        var images = Images;
        if (Sizes.Length == images.Count && Colors.Length == images.Count)
            return;
        var sizes = new Vector2[images.Count];
        var colors = new Color[images.Count];
        for (var i = 0; i < images.Count; i++)
        {
            sizes[i] = i < Sizes.Length ? Sizes[i] : images[i].Size;
            colors[i] = i < Colors.Length ? Colors[i] : images[i].Color;
        }
        Sizes = sizes;
        Colors = colors;
    }
}
