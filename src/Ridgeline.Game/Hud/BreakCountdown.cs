using Ridgeline.Engine.Core;
using Ridgeline.Engine.UI;

namespace Ridgeline.Game.Hud;

/// <summary>
/// Between two waves, the seconds to the next enemy due: the soonest of the spawner's pending sends,
/// which an overlapping spawning task can bring before the break's end. Shown only while no enemy
/// of the new wave has come.
/// </summary>
public sealed class BreakCountdown : Behaviour
{
    public EnemySpawner? spawner;
    public Label? text;

    private int _shownSeconds = -1;

    /// <summary>The whole seconds shown, or -1 while nothing is counted.</summary>
    public int ShownSeconds => _shownSeconds;

    protected override void LateUpdate()
    {
        if (spawner == null || text == null)
            return;
        var due = spawner.EnemiesSpawnedThisWave == 0 ? spawner.NextSendAt : null;
        var seconds = due is { } at ? (int)Math.Ceiling(Math.Max(0.0, at - Time.TimeAsDouble)) : -1;
        if (seconds == _shownSeconds)
            return;
        _shownSeconds = seconds;
        text.Enabled = seconds >= 0;
        if (seconds < 0)
            return;
        Span<char> buffer = stackalloc char[32];
        var line = new TextLine(buffer);
        line.Append("Next wave in ");
        line.Append(seconds);
        line.Append(" s");
        text.SetText(line.Text);
    }
}
