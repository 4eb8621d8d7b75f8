using Ridgeline.Game.Hud;

namespace Ridgeline.Content.Scenes;

/// <summary>Hangs the palette painter on the level's display, with the markers' standard and colour-free shapes.</summary>
public static class LevelHudPalette
{
    /// <summary>Adds the painter for <paramref name="hud"/>'s markers beside it.</summary>
    public static MarkerPalette Attach(PlayerHud hud)
    {
        var painter = hud.SceneObject.AddComponent<MarkerPalette>();
        painter.hitMarker = hud.hitMarker;
        painter.killMarker = hud.killMarker;
        painter.hitDirection = hud.hitDirection;
        painter.hitFlash = hud.hitFlash;
        painter.threatArrows.AddRange(hud.threatArrows);
        painter.killSprite = hud.killMarker != null ? hud.killMarker.Sprite : HudSprites.HitMarker;
        painter.threatSprite = HudSprites.EdgeArrow;
        painter.damageSprite = HudSprites.BlowMarker;
        painter.shapedKillSprite = HudSprites.KillCross;
        painter.shapedThreatSprite = HudSprites.OutlinedArrow;
        painter.shapedDamageSprite = HudSprites.OutlinedChevron;
        return painter;
    }
}
