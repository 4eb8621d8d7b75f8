/*
 * Simulates particle effects on the CPU and draws them, keeping one pool of arrays per effect.
 * Draw finds or creates the pool of each registered effect, has Simulate age, move and spawn its
 * particles, then has Emit queue quads into one rlgl batch shared by the effects. Pools live on
 * between frames in _live, and the SeenFrame stamp tells DropStale which ones the registry no
 * longer lists. Draw belongs between SceneRenderer's Begin3D and End3D, because the queued
 * vertices rely on the matrices set there.
 */
using System.Numerics;
using Raylib_cs;
using Ridgeline.Engine.Rendering;

namespace Ridgeline.Desktop.Rendering;

/// <summary>
/// Moves and draws the particles of every playing effect. Particles are looks only: they live
/// here, never in the world, and the game never sees them.
/// </summary>
internal sealed class ParticleRenderer
{
    private readonly Dictionary<ParticleEffect, Particles> _live = new(ReferenceEqualityComparer.Instance);
    private readonly List<ParticleEffect> _stale = [];
    private readonly Random _random = new(1);
    private int _frame;

    /// <summary>
    /// Parallel arrays of fixed length in which only indexes below Count are live. Order changes as
    /// particles die, so an index does not identify a particle.
    /// </summary>
    private sealed class Particles(int capacity)
    {
        public Vector3[] Position = new Vector3[capacity];
        public Vector3[] Velocity = new Vector3[capacity];
        public float[] Age = new float[capacity];
        public int Count;
        public int PlayVersion;
        public float Pending;
        public int SeenFrame;
    }

    /// <summary>Advances and draws every effect; returns the draw calls used.</summary>
    public int Draw(RenderRegistry registry, float dt, in Matrix4x4 glView)
    {
        _frame++;
        var effects = registry.ParticleEffects;
        // Camera axes in OpenGL space, for squares that face it.
        var right = new Vector3(glView.M11, glView.M21, glView.M31);
        var up = new Vector3(glView.M12, glView.M22, glView.M32);
        var any = false;
        for (var i = 0; i < effects.Count; i++)
        {
            var e = effects[i];
            if (!_live.TryGetValue(e, out var p))
            {
                // Only an effect without a pool is skipped; one that has stopped keeps going below
                // until its remaining particles have aged out.
                if (!e.IsPlaying)
                    continue;
                // Starting one version behind makes the first Simulate see a new play and fire the
                // burst. Capacity is fixed here, so a later change of MaxParticles does not resize
                // this pool.
                p = new Particles(Math.Clamp(e.MaxParticles, 1, 10000)) { PlayVersion = e.PlayVersion - 1 };
                _live.Add(e, p);
            }
            p.SeenFrame = _frame;
            Simulate(e, p, dt);
            if (p.Count == 0)
                continue;
            if (!any)
            {
                Rlgl.DisableBackfaceCulling();
                Rlgl.SetTexture(Rlgl.GetTextureIdDefault());
                Rlgl.Begin(DrawMode.Quads);
                any = true;
            }
            Emit(e, p, right, up);
        }
        if (any)
        {
            // The batch must be flushed before culling comes back, because rlgl applies that state
            // when it draws, not when vertices are queued.
            Rlgl.End();
            Rlgl.SetTexture(0);
            Rlgl.DrawRenderBatchActive();
            Rlgl.EnableBackfaceCulling();
        }
        // Sweeps once every 128 frames, after the loop has stamped this frame's number on each
        // pool it visited.
        if ((_frame & 127) == 0)
            DropStale();
        return any ? 1 : 0;
    }

    private void Simulate(ParticleEffect e, Particles p, float dt)
    {
        var life = MathF.Max(0.01f, e.Lifetime);
        var gravity = new Vector3(0f, -9.81f * e.GravityModifier, 0f);
        for (var i = 0; i < p.Count; i++)
        {
            p.Age[i] += dt;
            if (p.Age[i] >= life)
            {
                // Removal moves the last live particle into the gap. Stepping i back makes the
                // loop visit the moved one, which has not been aged yet this frame.
                p.Count--;
                p.Position[i] = p.Position[p.Count];
                p.Velocity[i] = p.Velocity[p.Count];
                p.Age[i] = p.Age[p.Count];
                i--;
                continue;
            }
            p.Velocity[i] += gravity * dt;
            p.Position[i] += p.Velocity[i] * dt;
        }
        // Spawning follows the ageing loop, so new particles are first drawn at age zero and at
        // the emitter.
        if (p.PlayVersion != e.PlayVersion)
        {
            p.PlayVersion = e.PlayVersion;
            p.Pending = 0f;
            for (var k = 0; k < e.Burst; k++)
                Spawn(e, p);
        }
        if (e.IsEmitting)
        {
            // Pending carries the fraction of a particle between frames. At a rate of 20 and a dt
            // of 0.016 it grows by 0.32, so the fourth frame reaches 1.28, spawns one and keeps
            // 0.28. A full pool still uses up Pending, so no backlog builds.
            p.Pending += e.EmissionRate * dt;
            while (p.Pending >= 1f)
            {
                p.Pending -= 1f;
                Spawn(e, p);
            }
        }
    }

    private void Spawn(ParticleEffect e, Particles p)
    {
        if (p.Count >= p.Position.Length)
            return;
        var forward = Vector3.Normalize(e.EmitDirection);
        var spread = Math.Clamp(e.SpreadAngle, 0f, 180f) * (MathF.PI / 180f);
        // A direction inside the cone around forward.
        var cosMax = MathF.Cos(spread);
        // Picking z evenly between cosMax and 1 spreads directions evenly over the cone's cap. A
        // spread of 0 gives z = 1 and exactly forward; 180 gives cosMax = -1 and the whole sphere.
        var z = 1f - (float)_random.NextDouble() * (1f - cosMax);
        var phi = (float)_random.NextDouble() * MathF.Tau;
        var s = MathF.Sqrt(MathF.Max(0f, 1f - z * z));
        // Near vertical, the cross product with UnitY shrinks toward zero and cannot be
        // normalized, so UnitX stands in.
        var side = MathF.Abs(forward.Y) < 0.99f ? Vector3.Normalize(Vector3.Cross(Vector3.UnitY, forward)) : Vector3.UnitX;
        var up = Vector3.Cross(forward, side);
        var dir = forward * z + side * (s * MathF.Cos(phi)) + up * (s * MathF.Sin(phi));
        var i = p.Count++;
        p.Position[i] = e.Transform.Position;
        p.Velocity[i] = dir * e.StartSpeed;
        p.Age[i] = 0f;
    }

    private static void Emit(ParticleEffect e, Particles p, Vector3 right, Vector3 up)
    {
        var life = MathF.Max(0.01f, e.Lifetime);
        var cube = e.Shape == ParticleShape.Cube;
        for (var i = 0; i < p.Count; i++)
        {
            // Stays below 1, because Simulate has just removed what reached this same floored
            // lifetime.
            var t = p.Age[i] / life;
            var size = e.StartSize + (e.EndSize - e.StartSize) * t;
            var c = LerpColor(e.StartColor, e.EndColor, t);
            Rlgl.Color4f(c.R, c.G, c.B, c.A);
            var at = GlSpace.Point(p.Position[i]);
            var h = size * 0.5f;
            if (!cube)
            {
                Quad(at, right * h, up * h);
                continue;
            }
            // Six faces aligned to the world axes; each pair is chosen so that r cross u points
            // out of the cube.
            Quad(at + new Vector3(0, 0, h), new Vector3(h, 0, 0), new Vector3(0, h, 0));
            Quad(at - new Vector3(0, 0, h), new Vector3(-h, 0, 0), new Vector3(0, h, 0));
            Quad(at + new Vector3(h, 0, 0), new Vector3(0, 0, -h), new Vector3(0, h, 0));
            Quad(at - new Vector3(h, 0, 0), new Vector3(0, 0, h), new Vector3(0, h, 0));
            Quad(at + new Vector3(0, h, 0), new Vector3(h, 0, 0), new Vector3(0, 0, -h));
            Quad(at - new Vector3(0, h, 0), new Vector3(h, 0, 0), new Vector3(0, 0, h));
        }
    }

    private static void Quad(Vector3 centre, Vector3 r, Vector3 u)
    {
        // Counter-clockwise seen from where r points right and u up.
        Rlgl.TexCoord2f(0f, 0f);
        Rlgl.Vertex3f(centre.X - r.X + u.X, centre.Y - r.Y + u.Y, centre.Z - r.Z + u.Z);
        Rlgl.TexCoord2f(0f, 1f);
        Rlgl.Vertex3f(centre.X - r.X - u.X, centre.Y - r.Y - u.Y, centre.Z - r.Z - u.Z);
        Rlgl.TexCoord2f(1f, 1f);
        Rlgl.Vertex3f(centre.X + r.X - u.X, centre.Y + r.Y - u.Y, centre.Z + r.Z - u.Z);
        Rlgl.TexCoord2f(1f, 0f);
        Rlgl.Vertex3f(centre.X + r.X + u.X, centre.Y + r.Y + u.Y, centre.Z + r.Z + u.Z);
    }

    private static Engine.Core.Color LerpColor(Engine.Core.Color a, Engine.Core.Color b, float t) =>
        new(a.R + (b.R - a.R) * t, a.G + (b.G - a.G) * t, a.B + (b.B - a.B) * t, a.A + (b.A - a.A) * t);

    private void DropStale()
    {
        _stale.Clear();
        foreach (var (effect, p) in _live)
            if (p.SeenFrame != _frame || effect.IsDestroyed)
                _stale.Add(effect);
        foreach (var e in _stale)
            _live.Remove(e);
    }
}
