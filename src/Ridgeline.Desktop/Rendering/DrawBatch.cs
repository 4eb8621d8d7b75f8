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
