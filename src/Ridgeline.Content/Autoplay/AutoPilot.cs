using System.Numerics;
using Halcyra;
using Ridgeline.Engine.Cameras;
using Ridgeline.Engine.Core;
using Ridgeline.Engine.Inputs;

namespace Ridgeline.Content.Autoplay;

/// <summary>
/// A player that plays itself. Each frame it looks at the world as a person at the screen would
/// (the enemies, the weapons lying about, its own health and rounds, the view) and answers only
/// with input: movement keys, mouse motion and mouse buttons and the action keys, laid over the
/// devices like an input script. It never calls the controller, so everything it does a person
/// could do, and everything the controller gets wrong shows up in its runs. Its choices come from
/// its own random source, so a seed gives the same run every time.
/// </summary>
public sealed partial class AutoPilot : IInputBackend
{
    /// <summary>Fastest the bot turns the view, degrees per second: a quick but human flick.</summary>
    public const float MaxTurnRate = 420f;

    /// <summary>Enemies nearer than this, in metres, are a danger: no reload, and the bot backs away.</summary>
    public const float DangerDistance = 5f;

    /// <summary>Distance within which the bot fires at an enemy it can see, in metres.</summary>
    public const float EngageDistance = 30f;

    private readonly GameRandom _random;
    private readonly bool[] _held = new bool[InputSnapshot.KeySlots];
    private InputBindings? _bindings;
    private Vector2 _look;
    private int _frame;

    /// <summary>Makes a bot whose choices follow <paramref name="seed"/>, over the given devices (none for a headless run).</summary>
    public AutoPilot(int seed, IInputBackend? devices = null)
    {
        Devices = devices;
        _random = new GameRandom(unchecked(seed * 7919 + 17));
    }

    /// <summary>The devices under the bot (a window's keyboard and mouse, which still count); null for none.</summary>
    public IInputBackend? Devices { get; set; }

    /// <summary>What the bot is doing, for the log and for tests.</summary>
    public string Activity { get; private set; } = "waiting";

    /// <summary>Reads the world after the last frame and chooses this frame's input; call before each step.</summary>
    public void Think(World world)
    {
        _frame++;
        Array.Clear(_held);
        _look = Vector2.Zero;
        _bindings = Input.Of(world).Bindings;

        var player = world.FindWithTag("Player");
        var controller = player != null ? player.GetComponent<PlayerController>() : null;
        var camera = Camera.MainOf(world);
        if (player == null || controller == null || camera == null || !player.ActiveInHierarchy)
        {
            Activity = "waiting";
            return;
        }
        var dt = world.Time.DeltaTime > 0f ? world.Time.DeltaTime : 1f / 60f;
        Look(world, controller, player.Transform.Position);
        Decide(world, controller, camera.Transform, dt);
    }

    /// <inheritdoc />
    public void Poll(InputSnapshot state)
    {
        if (Devices != null)
            Devices.Poll(state);
        else
            state.ScreenSize = new Vector2(Engine.UI.ReferenceScreen.Width, Engine.UI.ReferenceScreen.Height);
        for (var i = 0; i < _held.Length; i++)
            if (_held[i])
                state.Keys[i] = true;
        for (var i = 0; i < state.MouseButtons.Length; i++)
            if (_held[(int)KeyCode.Mouse0 + i])
                state.MouseButtons[i] = true;
        state.MouseDelta += _look;
    }

    // Whatever the player has bound to the action, as a person at this keyboard would press it.
    private void Hold(string action)
    {
        var key = _bindings != null ? _bindings.KeyOf(action) : KeyCode.None;
        if (key != KeyCode.None)
            _held[(int)key] = true;
    }
}
