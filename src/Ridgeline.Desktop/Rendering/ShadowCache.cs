using System.Numerics;

namespace Ridgeline.Desktop.Rendering;

/// <summary>
/// Decides when the map of still shadow casters (terrain, trees, rocks) must be drawn again: when
/// the light box moved, the map's size changed, a frame went without shadows, or a caster the map
/// holds moved, came or went, or one left out of it has stood still long enough to join it.
/// Whatever moves is drawn over a copy of it every frame instead.
/// </summary>
internal sealed class ShadowCache
{
    private Matrix4x4 _view;
    private Matrix4x4 _proj;
    private int _size;
    private bool _valid;

    /// <summary>Frames a caster drawn over the map must stand still before the map is redrawn to hold it.</summary>
    public const int JoinAfterFrames = 30;

    /// <summary>Forgets the map: the next shadowed frame draws it again.</summary>
    public void Invalidate() => _valid = false;

    /// <summary>Whether the still map must be drawn this frame; if so it counts as drawn from then on.</summary>
    public bool Redraw(in Matrix4x4 lightView, in Matrix4x4 lightProj, int size, bool stillSetChanged)
    {
        if (_valid && !stillSetChanged && size == _size && lightView == _view && lightProj == _proj)
            return false;
        _view = lightView;
        _proj = lightProj;
        _size = size;
        _valid = true;
        return true;
    }
}
