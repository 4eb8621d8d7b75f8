using Ridgeline.Engine.Audio;
using Ridgeline.Engine.Cameras;
using Ridgeline.Engine.Core;
using Ridgeline.Engine.UI;

namespace Ridgeline.Engine.Rendering;

/// <summary>
/// Everything the host draws or plays, in flat lists: components join when enabled and leave when
/// disabled or destroyed, so the host walks the lists each frame without searching or allocating.
/// The lists are read-only views; their order may change as members leave.
/// </summary>
public sealed class RenderRegistry : WorldSystem
{
    private readonly SwapList<MeshRenderer> _meshRenderers = new(static (r, i) => r.RegistryIndex = i, static r => r.RegistryIndex);
    private readonly SwapList<RigidSkinnedRenderer> _skinned = new(static (r, i) => r.RegistryIndex = i, static r => r.RegistryIndex);
    private readonly SwapList<ParticleEffect> _particles = new(static (r, i) => r.RegistryIndex = i, static r => r.RegistryIndex);
    private readonly SwapList<AudioSource> _audio = new(static (r, i) => r.RegistryIndex = i, static r => r.RegistryIndex);
    private readonly List<Terrain> _terrains = [];
    private readonly List<DirectionalLight> _lights = [];
    private readonly List<RenderSettings> _settings = [];
    private readonly List<Camera> _cameras = [];
    private readonly List<UiElement> _ui = [];
    private readonly List<Button> _buttons = [];
    private long _showSequence;

    /// <summary>The world's registry, added on first use.</summary>
    public static RenderRegistry Of(World world) => world.GetSystem<RenderRegistry>() ?? world.AddSystem(new RenderRegistry());

    /// <summary>Enabled mesh renderers.</summary>
    public IReadOnlyList<MeshRenderer> MeshRenderers => _meshRenderers.Items;

    /// <summary>Enabled bodies of rigid pieces.</summary>
    public IReadOnlyList<RigidSkinnedRenderer> SkinnedRenderers => _skinned.Items;

    /// <summary>Enabled particle effects.</summary>
    public IReadOnlyList<ParticleEffect> ParticleEffects => _particles.Items;

    /// <summary>Audio sources on active objects.</summary>
    public IReadOnlyList<AudioSource> AudioSources => _audio.Items;

    /// <summary>Enabled terrains.</summary>
    public IReadOnlyList<Terrain> Terrains => _terrains;

    /// <summary>Enabled directional lights, oldest first.</summary>
    public IReadOnlyList<DirectionalLight> Lights => _lights;

    /// <summary>Enabled cameras, oldest first.</summary>
    public IReadOnlyList<Camera> Cameras => _cameras;

    /// <summary>Shown widgets, in drawing order (bottom first).</summary>
    public IReadOnlyList<UiElement> UiElements => _ui;

    /// <summary>Shown buttons, in drawing order.</summary>
    public IReadOnlyList<Button> Buttons => _buttons;

    /// <summary>The sun: the most recently enabled directional light, or null.</summary>
    public DirectionalLight? Sun => _lights.Count > 0 ? _lights[^1] : null;

    /// <summary>The most recently enabled render settings, or null for the defaults.</summary>
    public RenderSettings? Settings => _settings.Count > 0 ? _settings[^1] : null;

    /// <summary>The most recently enabled main camera, or null.</summary>
    public Camera? MainCamera
    {
        get
        {
            for (var i = _cameras.Count - 1; i >= 0; i--)
                if (_cameras[i].IsMain)
                    return _cameras[i];
            return null;
        }
    }

    internal void Add(MeshRenderer r) => _meshRenderers.Add(r);
    internal void Remove(MeshRenderer r) => _meshRenderers.Remove(r);
    internal void Add(RigidSkinnedRenderer r) => _skinned.Add(r);
    internal void Remove(RigidSkinnedRenderer r) => _skinned.Remove(r);
    internal void Add(ParticleEffect p) => _particles.Add(p);
    internal void Remove(ParticleEffect p) => _particles.Remove(p);
    internal void Add(AudioSource a) => _audio.Add(a);
    internal void Remove(AudioSource a) => _audio.Remove(a);
    internal void Add(Terrain t) => AddOnce(_terrains, t);
    internal void Remove(Terrain t) => _terrains.Remove(t);
    internal void Add(DirectionalLight l) => AddOnce(_lights, l);
    internal void Remove(DirectionalLight l) => _lights.Remove(l);
    internal void Add(RenderSettings s) => AddOnce(_settings, s);
    internal void Remove(RenderSettings s) => _settings.Remove(s);
    internal void Add(Camera c) => AddOnce(_cameras, c);
    internal void Remove(Camera c) => _cameras.Remove(c);

    internal void Add(UiElement e)
    {
        if (e.Registered)
            return;
        e.Registered = true;
        e.ShowSequence = ++_showSequence;
        var at = _ui.Count;
        while (at > 0 && Before(e, _ui[at - 1]))
            at--;
        _ui.Insert(at, e);
        if (e is Button b)
        {
            var bi = _buttons.Count;
            while (bi > 0 && Before(b, _buttons[bi - 1]))
                bi--;
            _buttons.Insert(bi, b);
        }
    }

    internal void Remove(UiElement e)
    {
        if (!e.Registered)
            return;
        e.Registered = false;
        _ui.Remove(e);
        if (e is Button b)
        {
            _buttons.Remove(b);
            b.IsHovered = false;
            b.IsPressed = false;
        }
    }

    /// <summary>Puts a widget whose <see cref="UiElement.SortOrder"/> changed back in drawing order.</summary>
    public void Resort(UiElement e)
    {
        if (!e.Registered)
            return;
        Remove(e);
        Add(e);
    }

    private static bool Before(UiElement a, UiElement b) =>
        a.SortOrder < b.SortOrder || a.SortOrder == b.SortOrder && a.ShowSequence < b.ShowSequence;

    private static void AddOnce<T>(List<T> list, T item) where T : class
    {
        for (var i = 0; i < list.Count; i++)
            if (ReferenceEquals(list[i], item))
                return;
        list.Add(item);
    }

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
            case AudioSource a:
                Remove(a);
                break;
            case UiElement e:
                Remove(e);
                break;
        }
    }

    /// <summary>A list with constant-time removal: the last member fills the hole.</summary>
    private sealed class SwapList<T>(Action<T, int> setIndex, Func<T, int> getIndex) where T : class
    {
        public readonly List<T> Items = [];

        public void Add(T item)
        {
            if (getIndex(item) >= 0)
                return;
            setIndex(item, Items.Count);
            Items.Add(item);
        }

        public void Remove(T item)
        {
            var i = getIndex(item);
            if (i < 0 || i >= Items.Count || !ReferenceEquals(Items[i], item))
                return;
            var last = Items.Count - 1;
            if (i != last)
            {
                Items[i] = Items[last];
                setIndex(Items[i], i);
            }
            Items.RemoveAt(last);
            setIndex(item, -1);
        }
    }
}
