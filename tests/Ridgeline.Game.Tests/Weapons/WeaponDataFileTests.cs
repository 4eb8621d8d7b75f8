/*
 * Loads the weapon data through WeaponAssets and checks both outcomes: the four weapons arrive
 * complete and distinct, and a file with unknown names is refused with an error that says where.
 * Each test makes its own BareWorld, which the library or loader is built for.
 */
using Halcyra;
using Ridgeline.Content.Assets;
using Ridgeline.Engine.Core;

namespace Ridgeline.Game.Tests.Weapons;

public class WeaponDataFileTests
{
    [Fact]
    public void The_four_weapons_load_two_of_each_type_with_their_cases_sounds_and_pictures()
    {
        using var bare = new BareWorld();
        var library = WeaponAssets.For(bare.World);
        var kinds = new[] { WeaponAssets.Rifle, WeaponAssets.BattleRifle, WeaponAssets.Pistol, WeaponAssets.MachinePistol };
        var all = kinds.Select(library.Get<WeaponData>).ToList();
        Assert.Equal(2, all.Count(d => d.weaponType == WeaponType.PrimaryWeapon));
        Assert.Equal(2, all.Count(d => d.weaponType == WeaponType.SecondaryWeapon));
        Assert.Equal(FireMode.Single, library.Get<WeaponData>(WeaponAssets.Pistol).fireMode);
        Assert.Equal(FireMode.Auto, library.Get<WeaponData>(WeaponAssets.Rifle).fireMode);
        Assert.All(all, d =>
        {
            Assert.NotNull(d.BulletCase);
            Assert.NotNull(d.WeaponImage);
            Assert.NotNull(d.FireSound);
            Assert.NotNull(d.EmptySound);
            // The weapon's name is the failure message, since one check covers all four.
            Assert.True(d.MagSize > 0 && d.FireRate > 0f && d.Damage > 0f && d.Range > 0f, d.name);
        });
        // The rifle kills a 100-point enemy in three to five body hits.
        var rifle = library.Get<WeaponData>(WeaponAssets.Rifle);
        // Holds for a damage of at least 20 and below 50: 20 gives exactly five hits, while 50
        // would give two.
        Assert.InRange(MathF.Ceiling(100f / rifle.Damage), 3f, 5f);
        // No two weapons may share damage, fire rate and magazine size together, which would show
        // up a data file copied and left unchanged.
        Assert.Equal(all.Count, all.Select(d => (d.Damage, d.FireRate, d.MagSize)).Distinct().Count());
    }

    [Fact]
    public void A_case_or_a_sound_no_one_knows_stops_the_load_naming_the_file_and_field()
    {
        using var bare = new BareWorld();
        var text = File.ReadAllText(Path.Combine(WeaponAssets.Folder, "Rifle.json"))
            .Replace("\"RifleCase\"", "\"BrassCase\"")
            .Replace("\"FireSound\": \"Shot\"", "\"FireSound\": \"Bang\"");
        // Both mistakes go into one load, so the loader has to gather its problems rather than
        // stop at the first.
        var e = Assert.Throws<DataAssetException>(() => WeaponAssets.Loader(bare.World).Load([new DataFile("Rifle.json", text)]));
        // One single problem must name the file, the field and the unknown value together.
        Assert.Contains(e.Problems, p => p.Contains("Rifle.json") && p.Contains("BulletCase") && p.Contains("BrassCase"));
        Assert.Contains(e.Problems, p => p.Contains("FireSound") && p.Contains("Bang"));
    }
}
