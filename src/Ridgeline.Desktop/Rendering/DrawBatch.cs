using System.Numerics;
using EngineMaterial = Ridgeline.Engine.Rendering.Material;

namespace Ridgeline.Desktop.Rendering;

/// <summary>Every instance of one mesh with one material this frame: those in view and those that cast into the shadow map.</summary>
internal sealed class DrawBatch(Raylib_cs.Mesh mesh, EngineMaterial material)
{
    public readonly Raylib_cs.Mesh Mesh = mesh;
    public readonly EngineMaterial Material = material;
    public Matrix4x4[] View = new Matrix4x4[16];
    public int ViewCount;
    public Matrix4x4[] Shadow = new Matrix4x4[16];
    public int ShadowCount;
    private Matrix4x4[] _lastShadow = new Matrix4x4[16];
    private int _lastShadowCount;

    /// <summary>Whether its casters stand exactly as they stood the frame before.</summary>
    public bool Still => StillFrames > 0;

    /// <summary>Frames in a row its casters have stood still.</summary>
    public int StillFrames { get; private set; }

    /// <summary>Whether the cached map of still casters holds it (else it is drawn over that map every frame).</summary>
    public bool InStillMap;

    /// <summary>Compares this frame's casters with the last frame's, then keeps this frame's for the next.</summary>
    public void SettleShadow()
    {
        var still = ShadowCount == _lastShadowCount && Shadow.AsSpan(0, ShadowCount).SequenceEqual(_lastShadow.AsSpan(0, ShadowCount));
        StillFrames = still ? Math.Min(StillFrames + 1, int.MaxValue - 1) : 0;
        if (_lastShadow.Length < ShadowCount)
            _lastShadow = new Matrix4x4[Shadow.Length];
        Shadow.AsSpan(0, ShadowCount).CopyTo(_lastShadow);
        _lastShadowCount = ShadowCount;
    }

    public void AddView(in Matrix4x4 raylibMatrix)
    {
        if (ViewCount == View.Length)
            Array.Resize(ref View, View.Length * 2);
        View[ViewCount++] = raylibMatrix;
    }

    public void AddShadow(in Matrix4x4 raylibMatrix)
    {
        if (ShadowCount == Shadow.Length)
            Array.Resize(ref Shadow, Shadow.Length * 2);
        Shadow[ShadowCount++] = raylibMatrix;
    }
}

