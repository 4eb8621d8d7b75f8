using System.Globalization;
using System.Numerics;
using Ridgeline.Engine.Core;
using Ridgeline.Engine.Inputs;
using Ridgeline.Engine.UI;

namespace Ridgeline.Desktop.Runners;

/// <summary>
/// A scripted run of the window: pointer moves, presses and keys on given frames, screenshots on
/// given frames or while the loading bar is part way, and a line on standard output whenever the
/// scene or the loading panel changes. One command a line:
/// <c>FRAME move X Y</c>, <c>FRAME press</c>, <c>FRAME release</c>, <c>FRAME key NAME</c> (one
/// frame), <c>FRAME down NAME</c> and <c>FRAME up NAME</c> (a key held from one frame to another),
/// <c>FRAME mousedown left|right</c> and <c>FRAME mouseup left|right</c>, <c>FRAME look DX DY</c>
/// (mouse movement in pixels, y down, during that frame), <c>FRAME blur</c> and <c>FRAME focus</c>
/// (the window loses and regains the focus), <c>FRAME shot PATH</c>, <c>loading shot PATH</c> (the first frame with the loading bar part
/// way), <c>when SCENE shot PATH</c> and <c>when SCENE quit</c> (a few frames after that scene
/// opens), <c>keep controls</c> (the first-run controls panel comes up, which scripted runs leave
/// out otherwise); <c>#</c> starts a comment.
/// </summary>
internal sealed class InputScript
{
    private readonly List<(int Frame, string Verb, string[] Args)> _commands = [];
    private readonly List<string> _loadingShots = [];
    private readonly List<string> _pendingShots = [];
    private readonly List<(string Scene, string? Shot)> _whenScene = [];
    private readonly Dictionary<string, int> _sceneSince = new(StringComparer.Ordinal);
    private string? _lastScene;
    private bool _lastShown;
    private float _lastBar = float.NaN;

    /// <summary>Frames to wait after a scene opens before its <c>when</c> commands run, so it has drawn.</summary>
    public const int SettleFrames = 5;

    private InputScript()
    {
    }

    /// <summary>
    /// Reads the script file of the <c>--input-script</c> option, if one was given; false (with the
    /// reason printed) when it cannot be read or has a line that is not a command.
    /// </summary>
    public static bool TryLoad(string? path, out InputScript? script)
    {
        script = null;
        if (path == null)
            return true;
        // A pipe, a device or a file of gigabytes is no script: refused with the reason, never waited on.
        if (!FileKind.TryReadText(path, out var text, out var reason))
        {
            Console.Error.WriteLine($"--input-script {DataValues.Echo(path)}: cannot be read ({reason})");
            return false;
        }
        try
        {
            script = Parse(text.Split('\n'));
            return true;
        }
        catch (FormatException e)
        {
            Console.Error.WriteLine($"--input-script {DataValues.Echo(path)}: {e.Message}");
            return false;
        }
    }

    /// <summary>Reads a script; a line it cannot understand is an error with its line number.</summary>
    /// <exception cref="FormatException">A line that is not a command.</exception>
    public static InputScript Parse(IEnumerable<string> lines)
    {
        var script = new InputScript();
        var n = 0;
        foreach (var raw in lines)
        {
            n++;
            var line = raw.Split('#')[0].Trim();
            if (line.Length == 0)
                continue;
            var parts = line.Split(' ', StringSplitOptions.RemoveEmptyEntries);
            if (parts is ["keep", "controls"])
            {
                script.KeepsControlsPanel = true;
                continue;
            }
            if (parts.Length >= 3 && parts[0] == "loading" && parts[1] == "shot")
            {
                script._loadingShots.Add(string.Join(' ', parts[2..]));
                continue;
            }
            if (parts.Length >= 3 && parts[0] == "when" && (parts[2] == "quit" && parts.Length == 3 || parts[2] == "shot" && parts.Length >= 4))
            {
                script._whenScene.Add((parts[1], parts[2] == "shot" ? string.Join(' ', parts[3..]) : null));
                continue;
            }
            if (parts.Length < 2 || !int.TryParse(parts[0], NumberStyles.Integer, CultureInfo.InvariantCulture, out var frame) || frame < 0)
                throw new FormatException($"line {n}: expected a frame number and a command: {DataValues.Quote(raw)}");
            var verb = parts[1];
            var args = parts[2..];
            var ok = verb switch
            {
                "move" => args.Length == 2 && float.TryParse(args[0], NumberStyles.Float, CultureInfo.InvariantCulture, out _) && float.TryParse(args[1], NumberStyles.Float, CultureInfo.InvariantCulture, out _),
                "press" or "release" or "blur" or "focus" => args.Length == 0,
                "key" or "down" or "up" => args.Length == 1 && IsKey(args[0]),
                "mousedown" or "mouseup" => args.Length == 1 && MouseButton(args[0]) >= 0,
                "look" => args.Length == 2 && float.TryParse(args[0], NumberStyles.Float, CultureInfo.InvariantCulture, out _) && float.TryParse(args[1], NumberStyles.Float, CultureInfo.InvariantCulture, out _),
                "shot" => args.Length >= 1,
                "kill" => args.Length == 0 || args.Length == 1 && args[0] == "all",
                _ => false,
            };
            if (!ok)
                throw new FormatException($"line {n}: not a command: {DataValues.Quote(raw)}");
            script._commands.Add((frame, verb, verb == "shot" ? [string.Join(' ', args)] : args));
        }
        return script;
    }

    private static bool IsKey(string name) => Enum.TryParse<KeyCode>(name, ignoreCase: true, out var key) && key != KeyCode.None && Enum.IsDefined(key);

    private static int MouseButton(string name) => name switch
    {
        "left" => 0,
        "right" => 1,
        _ => -1,
    };

    private static float Number(string text) => float.Parse(text, CultureInfo.InvariantCulture);

    /// <summary>
    /// Whether the level's first-run controls panel comes up as for a player (<c>keep controls</c>);
    /// otherwise a scripted run leaves it out, as its keys are no player's answer to it.
    /// </summary>
    public bool KeepsControlsPanel { get; private set; }

    /// <summary>The backend the world reads: the devices, with the script's pointer and keys laid over them.</summary>
    public ScriptedOverlay Overlay(IInputBackend devices) => new(devices);

    /// <summary>Whether the script has taken the window's focus away (<c>FRAME blur</c>, until <c>FRAME focus</c>).</summary>
    public bool Unfocused { get; private set; }

    /// <summary>Applies this frame's input commands before the world steps.</summary>
    public void BeforeStep(int frame, ScriptedOverlay overlay, World? world = null)
    {
        overlay.ReleaseKeys();
        foreach (var (at, verb, args) in _commands)
        {
            if (at != frame)
                continue;
            switch (verb)
            {
                case "move":
                    overlay.MoveTo(new Vector2(float.Parse(args[0], CultureInfo.InvariantCulture), float.Parse(args[1], CultureInfo.InvariantCulture)));
                    break;
                case "press":
                    overlay.SetButton(true);
                    break;
                case "release":
                    overlay.SetButton(false);
                    break;
                case "key":
                    overlay.TapKey(Enum.Parse<KeyCode>(args[0], ignoreCase: true));
                    break;
                case "blur":
                    Unfocused = true;
                    break;
                case "focus":
                    Unfocused = false;
                    break;
                case "down":
                    overlay.HoldKey(Enum.Parse<KeyCode>(args[0], ignoreCase: true), true);
                    break;
                case "up":
                    overlay.HoldKey(Enum.Parse<KeyCode>(args[0], ignoreCase: true), false);
                    break;
                case "mousedown":
                    overlay.HoldMouseButton(MouseButton(args[0]), true);
                    break;
                case "mouseup":
                    overlay.HoldMouseButton(MouseButton(args[0]), false);
                    break;
                case "look":
                    overlay.Look(new Vector2(Number(args[0]), Number(args[1])));
                    break;
                case "kill" when world != null:
                    Kill(world, all: args.Length == 1);
                    break;
            }
        }
    }

    /// <summary>
    /// Stands in for a fatal shot while the player cannot fire yet: the enemy nearest the player (or
    /// every enemy) takes damage through the game's own damage path, so the kill counts and shows.
    /// </summary>
    private static void Kill(World world, bool all)
    {
        var enemies = new List<SceneObject>();
        world.FindObjectsWithTag("Enemy", enemies);
        var player = world.FindWithTag("Player");
        var from = player != null ? player.Transform.Position : Vector3.Zero;
        enemies.Sort((a, b) => Vector3.DistanceSquared(a.Transform.Position, from).CompareTo(Vector3.DistanceSquared(b.Transform.Position, from)));
        foreach (var enemy in enemies)
        {
            Halcyra.CommonFunctions.ApplyDamage(enemy, 1e6f, enemy.Transform.Position + Vector3.UnitY);
            if (!all)
                break;
        }
    }

    /// <summary>The screenshots due after this frame's drawing; reports changes of scene and loading panel.</summary>
    public IReadOnlyList<string> ShotsAfter(int frame, World world, TextWriter output)
    {
        _pendingShots.Clear();
        foreach (var (at, verb, args) in _commands)
            if (at == frame && verb == "shot")
                _pendingShots.Add(args[0]);

        var panel = world.Find("LoadingPanel");
        var bar = panel != null ? world.Find("LoadingBar")?.GetComponent<Slider>() : null;
        var value = bar != null ? bar.Value : -1f;
        // Only a change is written, and only then is the line built.
        var sceneName = world.Scenes.ActiveScene.Name;
        var shown = panel != null;
        var rounded = MathF.Round(value, 3);
        if (!ReferenceEquals(sceneName, _lastScene) || shown != _lastShown || rounded != _lastBar)
        {
            _lastScene = sceneName;
            _lastShown = shown;
            _lastBar = rounded;
            output.WriteLine($"FRAME {frame} scene={sceneName} loading={(shown ? "shown" : "hidden")} bar={value.ToString("F3", CultureInfo.InvariantCulture)}");
        }
        // Part way along: the panel, the text and a bar that is neither empty nor full.
        if (_loadingShots.Count > 0 && bar != null && value >= 0.3f && value <= 0.8f)
        {
            _pendingShots.AddRange(_loadingShots);
            output.WriteLine($"FRAME {frame} loading shot at bar={value.ToString("F3", CultureInfo.InvariantCulture)}");
            _loadingShots.Clear();
        }
        var scene = world.Scenes.ActiveScene.Name;
        if (!_sceneSince.ContainsKey(scene))
            _sceneSince[scene] = frame;
        for (var i = _whenScene.Count - 1; i >= 0; i--)
        {
            var (name, shot) = _whenScene[i];
            if (name != scene || frame - _sceneSince[scene] < SettleFrames)
                continue;
            if (shot != null)
                _pendingShots.Add(shot);
            else
                world.Quit();
            _whenScene.RemoveAt(i);
        }
        return _pendingShots;
    }
}

/// <summary>The devices' input with a scripted pointer and keys laid over it.</summary>
internal sealed class ScriptedOverlay(IInputBackend devices) : IInputBackend
{
    private readonly List<KeyCode> _keys = [];
    private readonly HashSet<KeyCode> _heldKeys = [];
    private readonly bool[] _heldMouse = new bool[2];
    private Vector2 _look;
    private bool _takenOver;
    private Vector2 _position;
    private Vector2 _lastPosition;
    private bool _down;

    public void MoveTo(Vector2 position)
    {
        // The first move puts the pointer somewhere; it is not a movement of the hand.
        if (!_takenOver)
            _lastPosition = position;
        _takenOver = true;
        _position = position;
    }

    public void SetButton(bool down)
    {
        _takenOver = true;
        _down = down;
    }

    public void TapKey(KeyCode key) => _keys.Add(key);

    public void ReleaseKeys()
    {
        _keys.Clear();
        _look = Vector2.Zero;
    }

    public void HoldKey(KeyCode key, bool down)
    {
        if (down)
            _heldKeys.Add(key);
        else
            _heldKeys.Remove(key);
    }

    public void HoldMouseButton(int button, bool down) => _heldMouse[button] = down;

    public void Look(Vector2 delta) => _look += delta;

    public void Poll(InputSnapshot state)
    {
        devices.Poll(state);
        if (_takenOver)
        {
            // Once the script has the pointer, the real mouse is ignored, so a stray move cannot spoil the run.
            state.MouseDelta = _position - _lastPosition;
            _lastPosition = _position;
            state.MousePosition = _position;
            state.MouseButtons[0] = _down;
            state.Keys[(int)KeyCode.Mouse0] = _down;
        }
        foreach (var key in _keys)
            state.Keys[(int)key] = true;
        foreach (var key in _heldKeys)
            state.Keys[(int)key] = true;
        for (var i = 0; i < _heldMouse.Length; i++)
            if (_heldMouse[i])
            {
                state.MouseButtons[i] = true;
                state.Keys[(int)KeyCode.Mouse0 + i] = true;
            }
        state.MouseDelta += _look;
    }
}
