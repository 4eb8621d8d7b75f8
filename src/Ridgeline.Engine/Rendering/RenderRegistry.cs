using Ridgeline.Engine.Core;

namespace Ridgeline.Engine.Rendering;

/// <summary>
/// Everything the host draws, in flat lists: components join when enabled and leave when disabled
/// or destroyed, so the host walks the lists each frame without searching or allocating.
/// The lists are read-only views; their order may change as members leave.
/// </summary>
public sealed class RenderRegistry : WorldSystem
{
    private readonly SwapList<MeshRenderer> _meshRenderers = new(static (r, i) => r.RegistryIndex = i, static r => r.RegistryIndex);
    private readonly SwapList<RigidSkinnedRenderer> _skinned = new(static (r, i) => r.RegistryIndex = i, static r => r.RegistryIndex);
    private readonly SwapList<ParticleEffect> _particles = new(static (r, i) => r.RegistryIndex = i, static r => r.RegistryIndex);
    private readonly List<Terrain> _terrains = [];
    private readonly List<DirectionalLight> _lights = [];
    private readonly List<RenderSettings> _settings = [];

    /// <inheritdoc />
    public override SystemSlot Slot => SystemSlot.Rendering;

    /// <summary>The world's registry, added on first use.</summary>
    public static RenderRegistry Of(World world) => world.GetSystem<RenderRegistry>() ?? world.AddSystem(new RenderRegistry());

    /// <summary>Enabled mesh renderers.</summary>
    public IReadOnlyList<MeshRenderer> MeshRenderers => _meshRenderers.Items;

    /// <summary>Enabled bodies of rigid pieces.</summary>
    public IReadOnlyList<RigidSkinnedRenderer> SkinnedRenderers => _skinned.Items;

    /// <summary>Enabled particle effects.</summary>
    public IReadOnlyList<ParticleEffect> ParticleEffects => _particles.Items;

    /// <summary>Enabled terrains.</summary>
    public IReadOnlyList<Terrain> Terrains => _terrains;

    /// <summary>Enabled directional lights, oldest first.</summary>
    public IReadOnlyList<DirectionalLight> Lights => _lights;

    /// <summary>The sun: the most recently enabled directional light, or null.</summary>
    public DirectionalLight? Sun => _lights.Count > 0 ? _lights[^1] : null;

    /// <summary>The most recently enabled render settings, or null for the defaults.</summary>
    public RenderSettings? Settings => _settings.Count > 0 ? _settings[^1] : null;

    internal void Add(MeshRenderer r) => _meshRenderers.Add(r);
    internal void Remove(MeshRenderer r) => _meshRenderers.Remove(r);
    internal void Add(RigidSkinnedRenderer r) => _skinned.Add(r);
    internal void Remove(RigidSkinnedRenderer r) => _skinned.Remove(r);
    internal void Add(ParticleEffect p) => _particles.Add(p);
    internal void Remove(ParticleEffect p) => _particles.Remove(p);
    internal void Add(Terrain t) => LiveList.AddOnce(_terrains, t);
    internal void Remove(Terrain t) => _terrains.Remove(t);
    internal void Add(DirectionalLight l) => LiveList.AddOnce(_lights, l);
    internal void Remove(DirectionalLight l) => _lights.Remove(l);
    internal void Add(RenderSettings s) => LiveList.AddOnce(_settings, s);
    internal void Remove(RenderSettings s) => _settings.Remove(s);

    /// <inheritdoc />
    protected override void OnComponentDestroyed(Component component)
    {
        // Disabling already removed it; this catches components destroyed before they woke.
        switch (component)
        {
            case MeshRenderer r:
                Remove(r);
                break;
            case RigidSkinnedRenderer s:
                Remove(s);
                break;
        }
    }

}
