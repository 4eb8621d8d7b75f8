using System.Numerics;
using Ridgeline.Engine.Core;
using Ridgeline.Engine.Rendering;

namespace Ridgeline.Content.Weapons;

/// <summary>
/// The meshes, materials and HUD pictures of the weapons and of what a shot leaves behind, built
/// once per process and shared by every world, template and copy.
/// </summary>
public static class WeaponMeshes
{
    private static readonly Dictionary<string, (Mesh Body, Mesh Magazine, Sprite Icon)> ByModel = new(StringComparer.Ordinal);

    /// <summary>The vertex-coloured material of every weapon body and magazine.</summary>
    public static readonly Material Body = new("Weapon", Color.White) { Specular = 0.35f, Shininess = 24f };

    /// <summary>A spent case: a small brass cylinder-ish box.</summary>
    public static readonly Lazy<Mesh> Case = new(() => Box("Case", new Vector3(0.016f, 0.016f, 0.045f), new Color(0.78f, 0.60f, 0.25f)));

    /// <summary>The bullet hole: a dark flat square, facing −Z, a hair thick.</summary>
    public static readonly Lazy<Mesh> Hole = new(() => Box("Bullet Hole", new Vector3(0.09f, 0.09f, 0.004f), new Color(0.05f, 0.045f, 0.04f)));

    /// <summary>Material of the cases.</summary>
    public static readonly Material Brass = new("Brass", Color.White) { Specular = 0.6f, Shininess = 48f };

    /// <summary>Material of the bullet holes: unlit, so a hole reads as a hole in shade and sun alike.</summary>
    public static readonly Material HoleMaterial = new("Bullet Hole", Color.White) { Unlit = true };

    /// <summary>The body mesh of a model (everything but the magazine).</summary>
    public static Mesh BodyOf(WeaponModel model) => Of(model).Body;

    /// <summary>The magazine mesh of a model, centred on the magazine's own origin.</summary>
    public static Mesh MagazineOf(WeaponModel model) => Of(model).Magazine;

    /// <summary>The HUD picture of a model: its side view.</summary>
    public static Sprite IconOf(WeaponModel model) => Of(model).Icon;

    private static (Mesh Body, Mesh Magazine, Sprite Icon) Of(WeaponModel model)
    {
        lock (ByModel)
        {
            if (ByModel.TryGetValue(model.Name, out var built))
                return built;
            var b = new MeshBuilder();
            foreach (var part in model.Body)
            {
                b.Color = part.Color;
                b.AddBox(part.Centre, part.Size);
            }
            built = (b.Build(model.Name + " Body"), Box(model.Name + " Magazine", model.MagazineSize, WeaponModel.MagazineColor), Icon(model));
            ByModel.Add(model.Name, built);
            return built;
        }
    }

    private static Mesh Box(string name, Vector3 size, Color color)
    {
        var b = new MeshBuilder { Color = color };
        b.AddBox(Vector3.Zero, size);
        return b.Build(name);
    }

    /// <summary>The side view (z across, y up) of the body's boxes, in light grey on clear, 96 × 32 pixels.</summary>
    private static Sprite Icon(WeaponModel model)
    {
        const int W = 96, H = 32;
        float minZ = float.MaxValue, maxZ = float.MinValue, minY = float.MaxValue, maxY = float.MinValue;
        foreach (var p in model.Body)
        {
            minZ = MathF.Min(minZ, p.Centre.Z - p.Size.Z / 2);
            maxZ = MathF.Max(maxZ, p.Centre.Z + p.Size.Z / 2);
            minY = MathF.Min(minY, p.Centre.Y - p.Size.Y / 2);
            maxY = MathF.Max(maxY, p.Centre.Y + p.Size.Y / 2);
        }
        var scale = MathF.Min((W - 4) / (maxZ - minZ), (H - 4) / (maxY - minY));
        var pixels = new Color[W * H];
        void Fill(float z0, float z1, float y0, float y1, Color c)
        {
            var px0 = (int)(2 + (z0 - minZ) * scale);
            var px1 = (int)(2 + (z1 - minZ) * scale);
            var py0 = (int)(2 + (maxY - y1) * scale);
            var py1 = (int)(2 + (maxY - y0) * scale);
            for (var y = Math.Max(0, py0); y <= Math.Min(H - 1, py1); y++)
                for (var x = Math.Max(0, px0); x <= Math.Min(W - 1, px1); x++)
                    pixels[y * W + x] = c;
        }
        var light = new Color(0.92f, 0.92f, 0.90f, 0.95f);
        foreach (var p in model.Body)
            Fill(p.Centre.Z - p.Size.Z / 2, p.Centre.Z + p.Size.Z / 2, p.Centre.Y - p.Size.Y / 2, p.Centre.Y + p.Size.Y / 2, light);
        return new Sprite(model.Name + " Icon", W, H, pixels);
    }
}
