using Ridgeline.Engine.Core;
using Ridgeline.Game.Hints;

namespace Ridgeline.Content.Scenes;

/// <summary>
/// Holds game time still while the first-run controls panel shows, so a new player reads it with
/// nothing closing in. Frames go on (the spawner's first wave still comes one frame after the
/// start, and waits for game time like everything else); time moves again the frame the panel goes.
/// </summary>
public sealed class ControlsPanelFreeze : Behaviour
{
    /// <summary>The hints whose controls panel is watched.</summary>
    public FirstRunHints? hints;

    private bool _frozen;
    private float _scale = 1f;

    /// <summary>Whether game time is held now.</summary>
    public bool Frozen => _frozen;

    protected override void Update()
    {
        var showing = hints != null && hints.ShowsControls;
        if (showing && !_frozen)
        {
            _scale = World.Time.TimeScale;
            World.Time.TimeScale = 0f;
            _frozen = true;
        }
        else if (!showing && _frozen)
            Release();
    }

    // Game time belongs to the world, not the level: a level left with the panel up gives it back.
    protected override void OnDestroy()
    {
        if (_frozen)
            Release();
    }

    private void Release()
    {
        World.Time.TimeScale = _scale;
        _frozen = false;
    }
}
