using Ridgeline.Engine.Core;

namespace Ridgeline.Engine.Rendering;

/// <summary>How a surface looks: colour, an optional texture and a few shading switches. Shared by the renderers that use it.</summary>
public sealed class Material
{
    private static int s_nextId;

    /// <summary>Makes a material of a colour.</summary>
    public Material(string name, Color color)
    {
        Id = Interlocked.Increment(ref s_nextId);
        Name = name;
        Color = color;
    }

    /// <summary>Unique id, from 1.</summary>
    public int Id { get; }

    /// <summary>The material's name.</summary>
    public string Name { get; }

    /// <summary>Base colour, multiplied with the mesh's vertex colours; alpha below 1 shows through when <see cref="Transparent"/>.</summary>
    public Color Color { get; set; }

    /// <summary>A picture mapped on the surface, or null.</summary>
    public Sprite? Texture { get; set; }

    /// <summary>Lets the host draw every renderer that shares this mesh and material in one call.</summary>
    public bool EnableInstancing { get; set; } = true;

    /// <summary>Blended over what is behind it, drawn after opaque surfaces; casts no shadow.</summary>
    public bool Transparent { get; set; }

    /// <summary>Ignores the sun and ambient light (glowing things, effects).</summary>
    public bool Unlit { get; set; }

    /// <summary>Strength of the sun's highlight, 0 (matte) to 1.</summary>
    public float Specular { get; set; }

    /// <summary>Tightness of the highlight: higher is smaller and sharper.</summary>
    public float Shininess { get; set; } = 32f;

    /// <inheritdoc />
    public override string ToString() => Name;
}
