using System.Numerics;
using Raylib_cs;
using Ridgeline.Engine.UI;
using Ridgeline.Engine.Core;

namespace Ridgeline.Desktop.Ui;

/// <summary>
/// The frame rate and what each phase of the world's frame and each system cost, averaged over
/// the last half second, with the time frames had to drop. Its texts are rebuilt twice a second,
/// not every frame.
/// </summary>
internal sealed unsafe class FrameStatsOverlay
{
    private const double Window = 0.5;
    private const float Size = 16f;
    private const float LineHeight = 18f;
    /// <summary>
    /// Indexed by phase number, which needs the enum's values to run from 0 without gaps up to the
    /// phase count.
    /// </summary>
    private static readonly string[] PhaseNames = Enum.GetNames<FramePhase>();
    private static readonly Raylib_cs.Color Panel = new(10, 12, 16, 190);
    private static readonly Raylib_cs.Color Text = new(230, 236, 240, 255);
    private static readonly Raylib_cs.Color Warn = new(255, 170, 60, 255);

    private readonly List<TextCache> _lines = [];
    private readonly double[] _phaseMarks = new double[FrameTimings.PhaseCount];
    private readonly Dictionary<WorldSystem, double> _systemMarks = [];
    private double _frameMark;
    private int _framesMark;
    private int _totalFrames;
    private double _elapsed;
    private int _lineCount;
    private bool _slow;

    /// <summary>Whether the overlay is drawn (F3).</summary>
    public bool Visible { get; set; }

    /// <summary>The lines shown now, for tests.</summary>
    internal int LineCount => _lineCount;

    /// <summary>Takes in the frame just stepped; the texts change when half a second has gathered.</summary>
    public void Observe(World world, float realSeconds)
    {
        var t = world.Timings;
        _totalFrames++;
        _elapsed += realSeconds;
        // While hidden, time and frames keep gathering against the old marks, so the first rewrite
        // after showing averages over the hidden stretch too. With no lines yet, it writes at once
        // instead of waiting for the window.
        if (!Visible || _elapsed < Window && _lineCount > 0)
            return;
        var frames = Math.Max(1, _totalFrames - _framesMark);
        var line = 0;
        // 30 frames in 0.5 s give 60 fps, and so a budget of 16.7 ms a frame.
        var fps = _elapsed > 0 ? frames / _elapsed : 0.0;
        var step = (t.TotalFrameMilliseconds - _frameMark) / frames;
        Set(line++, $"{fps:0} fps   step {step:0.00} ms of {1000.0 / Math.Max(1.0, fps):0.0} ms");
        for (var p = 0; p < FrameTimings.PhaseCount; p++)
        {
            var total = t.TotalMilliseconds((FramePhase)p);
            Set(line++, $"  {PhaseNames[p],-12} {(total - _phaseMarks[p]) / frames:0.000} ms");
            _phaseMarks[p] = total;
        }
        var systems = world.Systems;
        for (var i = 0; i < systems.Count; i++)
        {
            var s = systems[i];
            var total = t.TotalMilliseconds(s);
            // A system met for the first time has a mark of 0, so its whole total is spread over
            // this window.
            _systemMarks.TryGetValue(s, out var mark);
            Set(line++, $"  {s.GetType().Name,-16} {(total - mark) / frames:0.000} ms");
            _systemMarks[s] = total;
        }
        _slow = t.DroppedFrames > 0;
        Set(line++, _slow ? $"dropped {t.DroppedFrames} frames, {t.DroppedSeconds:0.00} s" : "dropped none");
        // Drawing stops at this count, so lines left over from a longer list of systems are not
        // shown.
        _lineCount = line;
        _frameMark = t.TotalFrameMilliseconds;
        _framesMark = _totalFrames;
        _elapsed = 0;
    }

    /// <summary>Where the overlay's first line starts: under the HUD's top left panels (score, health, weapon rows), so it covers none of their figures.</summary>
    public static Vector2 Origin(int width, int height) =>
        ReferenceScreen.ToScreen(new Vector2(12f, TopLeftPanelsBottom), new Vector2(width, height));

    // The lowest of the level's top left panels, in reference pixels.
    private const float TopLeftPanelsBottom = 222f;

    public void Draw(int width, int height)
    {
        if (!Visible || _lineCount == 0)
            return;
        var font = Raylib.GetFontDefault();
        var at = Origin(width, height);
        Raylib.DrawRectangle((int)at.X - 6, (int)at.Y - 6, 300, (int)(_lineCount * LineHeight) + 10, Panel);
        for (var i = 0; i < _lineCount; i++)
        {
            var colour = _slow && i == _lineCount - 1 ? Warn : Text;
            fixed (byte* p = _lines[i].Bytes)
                Raylib.DrawTextEx(font, (sbyte*)p, at + new Vector2(0f, i * LineHeight), Size, 1f, colour);
        }
    }

    private void Set(int line, string text)
    {
        while (_lines.Count <= line)
            _lines.Add(new TextCache());
        // Interpolated texts are new instances, so the cache rewrites them; a repeated literal is
        // skipped.
        _lines[line].Update(text);
    }
}
