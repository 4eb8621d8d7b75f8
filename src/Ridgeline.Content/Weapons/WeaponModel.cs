using System.Numerics;
using Ridgeline.Engine.Core;

namespace Ridgeline.Content.Weapons;

/// <summary>One box of a weapon's low-poly body, in the weapon's frame (origin at the right hand's grip, +Z along the barrel, +Y up).</summary>
public readonly record struct WeaponPart(Vector3 Centre, Vector3 Size, Color Color);

/// <summary>
/// The shape of one kind of weapon: its body boxes (receiver, barrel, stock, grip, sights), its
/// magazine box (a child object that comes out on a reload), and the points the game reads: the
/// muzzle, the ejection port, the left hand's grip and the magazine point for the left hand.
/// </summary>
public sealed record WeaponModel(
    string Name,
    WeaponPart[] Body,
    Vector3 MagazineSize,
    Vector3 FirePoint,
    Vector3 EjectionPort,
    Vector3 LeftHandGrip,
    string CaseName)
{
    /// <summary>
    /// Where the weapon's shots start: level with the bore, 0.3 m behind the grip (at a rifle's
    /// butt, in the shoulder; at a pistol's shooting forearm), so the start stays close to the
    /// body whatever stands at the muzzle: an enemy at arm's length stands over the muzzle and
    /// often round the hands too.
    /// </summary>
    public Vector3 ShotOrigin => new(0f, FirePoint.Y, -0.3f);

    private static readonly Color Steel = new(0.16f, 0.16f, 0.17f);
    private static readonly Color Dark = new(0.09f, 0.09f, 0.10f);
    private static readonly Color Olive = new(0.30f, 0.32f, 0.22f);
    private static readonly Color Wood = new(0.42f, 0.27f, 0.15f);
    private static readonly Color Tan = new(0.55f, 0.47f, 0.34f);

    /// <summary>The magazine's colour.</summary>
    public static readonly Color MagazineColor = new(0.12f, 0.12f, 0.13f);

    /// <summary>The automatic rifle: a long receiver, a handguard, a fixed stock and a curved-looking box magazine.</summary>
    public static readonly WeaponModel Rifle = new("Rifle",
    [
        new(new(0f, 0.05f, 0.10f), new(0.05f, 0.08f, 0.34f), Steel),     // receiver
        new(new(0f, 0.055f, 0.34f), new(0.055f, 0.06f, 0.16f), Olive),  // handguard
        new(new(0f, 0.06f, 0.52f), new(0.018f, 0.018f, 0.22f), Dark),   // barrel
        new(new(0f, 0.035f, -0.20f), new(0.04f, 0.09f, 0.28f), Olive),  // stock
        new(new(0f, -0.04f, 0.0f), new(0.035f, 0.10f, 0.045f), Dark),  // pistol grip
        new(new(0f, 0.105f, 0.08f), new(0.02f, 0.03f, 0.12f), Dark),   // sight rail
    ], new(0.03f, 0.15f, 0.06f), new(0f, 0.06f, 0.64f), new(0.03f, 0.07f, 0.12f), new(0f, 0.02f, 0.24f), "RifleCase");

    /// <summary>The battle rifle: longer and heavier, wooden furniture, a short straight magazine and a scope.</summary>
    public static readonly WeaponModel BattleRifle = new("BattleRifle",
    [
        new(new(0f, 0.05f, 0.12f), new(0.055f, 0.09f, 0.38f), Steel),
        new(new(0f, 0.05f, 0.40f), new(0.06f, 0.065f, 0.20f), Wood),
        new(new(0f, 0.06f, 0.64f), new(0.022f, 0.022f, 0.30f), Dark),
        new(new(0f, 0.03f, -0.22f), new(0.045f, 0.11f, 0.32f), Wood),
        new(new(0f, -0.045f, 0.0f), new(0.04f, 0.11f, 0.05f), Wood),
        new(new(0f, 0.13f, 0.12f), new(0.035f, 0.035f, 0.20f), Dark),  // scope
    ], new(0.035f, 0.11f, 0.07f), new(0f, 0.06f, 0.80f), new(0.032f, 0.07f, 0.14f), new(0f, 0.02f, 0.27f), "RifleCase");

    /// <summary>The pistol: a slide over a frame, the magazine inside the grip.</summary>
    public static readonly WeaponModel Pistol = new("Pistol",
    [
        new(new(0f, 0.045f, 0.07f), new(0.03f, 0.035f, 0.19f), Steel),  // slide
        new(new(0f, 0.02f, 0.06f), new(0.028f, 0.025f, 0.15f), Dark),   // frame
        new(new(0f, -0.03f, 0.0f), new(0.032f, 0.10f, 0.045f), Dark),  // grip
    ], new(0.022f, 0.09f, 0.034f), new(0f, 0.045f, 0.17f), new(0.018f, 0.05f, 0.06f), new(0f, -0.04f, -0.01f), "PistolCase");

    /// <summary>The machine pistol: a boxy body, a short barrel and a long magazine in front of the trigger.</summary>
    public static readonly WeaponModel MachinePistol = new("MachinePistol",
    [
        new(new(0f, 0.045f, 0.06f), new(0.04f, 0.06f, 0.22f), Tan),
        new(new(0f, 0.05f, 0.21f), new(0.016f, 0.016f, 0.09f), Dark),
        new(new(0f, -0.03f, 0.0f), new(0.034f, 0.09f, 0.045f), Dark),
        new(new(0f, 0.085f, 0.03f), new(0.014f, 0.02f, 0.06f), Dark),
    ], new(0.025f, 0.17f, 0.035f), new(0f, 0.05f, 0.26f), new(0.022f, 0.06f, 0.07f), new(0f, -0.02f, 0.12f), "PistolCase");

    /// <summary>Every model, by the name of the weapon data it goes with.</summary>
    public static readonly WeaponModel[] All = [Rifle, BattleRifle, Pistol, MachinePistol];

    /// <summary>The model of a weapon kind, or null for a name no model has.</summary>
    public static WeaponModel? Named(string name)
    {
        foreach (var model in All)
            if (model.Name == name)
                return model;
        return null;
    }
}
