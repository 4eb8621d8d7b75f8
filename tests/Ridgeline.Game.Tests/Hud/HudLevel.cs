using System.Numerics;
using Ridgeline.Engine.Cameras;
using Ridgeline.Engine.Core;
using Ridgeline.Engine.UI;
using Ridgeline.Game.Hud;

namespace Ridgeline.Game.Tests.Hud;

/// <summary>The level with its heads-up display, and ways to reach the display's widgets.</summary>
internal static class HudLevel
{
    public static PlayerHud Hud(this GameWorld g) => g.World.Find("HUD")!.GetComponent<PlayerHud>()!;

    public static T Widget<T>(this GameWorld g, string name) where T : Component => g.World.Find(name)!.GetComponent<T>()!;

    public static string LabelText(this GameWorld g, string name) => g.Widget<Label>(name).Text;

    /// <summary>The main camera's forward on the ground, normalised.</summary>
    public static Vector3 ViewForward(this GameWorld g)
    {
        var f = Camera.MainOf(g.World)!.Transform.Forward;
        return Vector3.Normalize(new Vector3(f.X, 0f, f.Z));
    }

    /// <summary>Right of the camera on the ground.</summary>
    public static Vector3 ViewRight(this GameWorld g)
    {
        var f = g.ViewForward();
        return new Vector3(f.Z, 0f, -f.X);
    }

    /// <summary>A blow on the player as an enemy's strike delivers it, from a source at <paramref name="source"/>.</summary>
    public static void StrikePlayer(this GameWorld g, float damage, Vector3 source) =>
        Halcyra.CommonFunctions.ApplyDamage(g.Player, damage, source);
}
