using Raylib_cs;
using Ridgeline.Desktop.Platform;
using Ridgeline.Desktop.Rendering;
using Ridgeline.Desktop.Ui;
using Ridgeline.Engine.Core;

namespace Ridgeline.Desktop;

/// <summary>The window and what draws, plays and reads input in it.</summary>
internal sealed class DesktopWindow : IDisposable
{
    private DesktopWindow(Log log)
    {
        var assets = Path.Combine(AppContext.BaseDirectory, "assets");
        Scene = new SceneRenderer();
        Ui = new UiRenderer(Path.Combine(assets, "fonts"));
        Audio = new RaylibAudio(log);
        Input = new RaylibInput();
        Ads = new AdOverlay(Path.Combine(assets, "fonts"));
        NavOverlay = new NavOverlay();
        FrameStats = new FrameStatsOverlay();
    }

    /// <summary>The navigation overlay, toggled with F3.</summary>
    public NavOverlay NavOverlay { get; }

    /// <summary>The frame rate and the frame's costs, toggled with F3 beside the navigation overlay.</summary>
    public FrameStatsOverlay FrameStats { get; }

    public SceneRenderer Scene { get; }

    public UiRenderer Ui { get; }

    public RaylibAudio Audio { get; }

    public RaylibInput Input { get; }

    public AdOverlay Ads { get; }

    /// <summary>What the game says when there is no screen for its window.</summary>
    public const string NoWindowMessage = "Could not open a window. Is a display available (DISPLAY set, or Xvfb running)?";

    /// <summary>Opens the window; null (with the reason printed) when there is no screen to open it on.</summary>
    public static DesktopWindow? Open(int width, int height, bool msaa, Log log)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        // Multisampling can only be chosen as the window opens; a later quality change keeps it.
        var flags = ConfigFlags.ResizableWindow | (msaa ? ConfigFlags.Msaa4xHint : 0);
        Raylib.SetConfigFlags(flags);
        Raylib.InitWindow(width, height, "Ridgeline");
        if (!Raylib.IsWindowReady())
        {
            Console.Error.WriteLine(NoWindowMessage);
            return null;
        }
        Raylib.SetExitKey(KeyboardKey.Null);
        Raylib.SetWindowMinSize(320, 180);
        Branding.WindowIcon.Apply();
        try
        {
            return new DesktopWindow(log);
        }
        catch
        {
            Raylib.CloseWindow();
            throw;
        }
    }

    public void Dispose()
    {
        Scene.Dispose();
        Ui.Dispose();
        Audio.Dispose();
        Ads.Dispose();
        Raylib.CloseWindow();
    }
}
