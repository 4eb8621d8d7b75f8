using System.Numerics;
using Ridgeline.Engine.Core;
using Ridgeline.Engine.Storage;
using Ridgeline.Engine.UI;
using Ridgeline.Game.Settings;

namespace Ridgeline.Content.Scenes;

/// <summary>
/// The frame rate in the bottom-left corner while the player has it shown: frames counted over
/// half a second of real time, so it reads the same paused or not. Its texts are made once.
/// </summary>
public sealed class FrameRateCounter : Behaviour
{
    /// <summary>Highest rate with a text of its own; faster shows as this.</summary>
    public const int MaxShown = 999;

    /// <summary>Real seconds over which frames are counted.</summary>
    public const float Window = 0.5f;

    private static readonly string[] Texts = MakeTexts();

    /// <summary>The label it writes.</summary>
    public Label? label;

    private float _elapsed;
    private int _frames;

    /// <summary>It counts real frames, paused or not.</summary>
    public FrameRateCounter() => RunWhilePaused = true;

    /// <summary>The text shown for <paramref name="fps"/> frames a second.</summary>
    public static string TextFor(int fps) => Texts[Math.Clamp(fps, 0, MaxShown)];

    /// <summary>Adds the counter's label and component under a parent.</summary>
    public static FrameRateCounter Create(Ridgeline.Engine.Core.World world, Transform parent)
    {
        // Bottom right above the full-screen hint: the bottom left corner holds the menu's version.
        var label = Widgets.Label(parent, "FrameRate", "", new Vector2(-20f, -60f), 20f, new Color(0.9f, 1f, 0.6f), alignment: 1f, sortOrder: 60);
        label.AnchorMin = label.AnchorMax = new Vector2(1f, 1f);
        var counter = label.SceneObject.AddComponent<FrameRateCounter>();
        counter.label = label;
        return counter;
    }

    /// <inheritdoc />
    protected override void Start() => Show();

    /// <inheritdoc />
    protected override void Update()
    {
        _frames++;
        _elapsed += Time.UnscaledDeltaTime;
        if (_elapsed < Window)
            return;
        Show();
        _elapsed = 0f;
        _frames = 0;
    }

    private void Show()
    {
        if (label == null)
            return;
        var shown = GamePreferences.ShowFrameRate(World.Store);
        label.Enabled = shown;
        if (shown && _elapsed > 0f)
            label.Text = TextFor((int)MathF.Round(_frames / _elapsed));
    }

    private static string[] MakeTexts()
    {
        var texts = new string[MaxShown + 1];
        for (var i = 0; i <= MaxShown; i++)
            texts[i] = i.ToString(System.Globalization.CultureInfo.InvariantCulture) + " FPS";
        return texts;
    }
}
