using System.Numerics;
using Ridgeline.Engine.Cameras;
using Ridgeline.Engine.Core;
using Ridgeline.Engine.Storage;
using Ridgeline.Game.Settings;

namespace Ridgeline.Content.Audio;

/// <summary>
/// Captions for the threat sounds, when the player has them on: "[runner, behind]", "[brute winding
/// up, left]", the newest shown near the bottom of the screen for <see cref="Seconds"/>.
/// </summary>
public sealed class ThreatCaptions : WorldSystem
{
    /// <summary>How long a caption stays, in seconds.</summary>
    public const float Seconds = 1f;

    private readonly Dictionary<(string Kind, bool WindingUp, string Side), string> _texts = [];

    /// <summary>The world's captions, added on first use.</summary>
    public static ThreatCaptions Of(World world) => world.GetSystem<ThreatCaptions>() ?? world.AddSystem(new ThreatCaptions());

    /// <summary>The newest caption, or null.</summary>
    public string? Text { get; private set; }

    /// <summary>The time since start-up it was heard, which runs through a pause and a hit-stop.</summary>
    public float HeardAt { get; private set; }

    /// <summary>Captions given this run (on or not, for tests: every one a player with captions on would have read).</summary>
    public int Count { get; private set; }

    /// <summary>A threat sound was heard from <paramref name="voice"/>'s enemy.</summary>
    public static void Heard(World world, EnemyVoice voice, bool windingUp)
    {
        if (!GamePreferences.Captions(world.Store))
            return;
        var captions = Of(world);
        var side = Camera.MainOf(world) is { } camera ? Side(camera.Transform.Forward, camera.Transform.Position, voice.Transform.Position) : "ahead";
        captions.Text = captions.TextOf(voice.KindName, windingUp, side);
        captions.HeardAt = world.Time.RealtimeSinceStartup;
        captions.Count++;
    }

    /// <summary>Where a sound at <paramref name="source"/> is for a listener at <paramref name="listener"/> facing <paramref name="forward"/>: ahead, right, behind or left.</summary>
    public static string Side(Vector3 forward, Vector3 listener, Vector3 source)
    {
        var to = source - listener;
        var ahead = new Vector2(forward.X, forward.Z);
        var toward = new Vector2(to.X, to.Z);
        if (ahead.LengthSquared() < 1e-8f || toward.LengthSquared() < 1e-8f)
            return "ahead";
        ahead = Vector2.Normalize(ahead);
        toward = Vector2.Normalize(toward);
        var front = Vector2.Dot(ahead, toward);
        // With +Z forward and +X right, the right of a ground heading (x, z) is (z, -x).
        var right = Vector2.Dot(new Vector2(ahead.Y, -ahead.X), toward);
        if (front >= 0.7071f)
            return "ahead";
        if (front <= -0.7071f)
            return "behind";
        return right > 0f ? "right" : "left";
    }

    private string TextOf(string kind, bool windingUp, string side)
    {
        if (_texts.TryGetValue((kind, windingUp, side), out var text))
            return text;
        text = windingUp ? $"[{kind} winding up, {side}]" : $"[{kind}, {side}]";
        _texts.Add((kind, windingUp, side), text);
        return text;
    }
}
