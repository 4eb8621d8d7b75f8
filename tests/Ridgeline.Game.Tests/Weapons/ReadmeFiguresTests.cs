/*
 * Holds the README's prose to the weapon and enemy data, so that changing either alone fails a
 * test. Each test loads the data, finds a phrase in the README by regular expression and compares
 * the figures its named groups capture. Rewording a phrase therefore also means changing its
 * pattern here.
 */
using System.Text.RegularExpressions;
using Halcyra;
using Ridgeline.Content.Assets;

namespace Ridgeline.Game.Tests.Weapons;

/// <summary>The figures the README quotes for the weapons are the ones their data files hold.</summary>
public class ReadmeFiguresTests
{
    // Each weapon's phrase in the README, with the figures it quotes as named groups.
    [Theory]
    [InlineData(WeaponAssets.Rifle, @"the automatic `Rifle` \((?<damage>\d+) damage, (?<rate>\d+) shots a second, (?<mag>\d+) rounds\)", FireMode.Auto)]
    [InlineData(WeaponAssets.BattleRifle, @"`BattleRifle` \((?<damage>\d+), about (?<rate>\d+) a second, (?<mag>\d+)\)", FireMode.Auto)]
    [InlineData(WeaponAssets.Pistol, @"the `Pistol` \(one shot per press, (?<mag>\d+) rounds\)", FireMode.Single)]
    [InlineData(WeaponAssets.MachinePistol, @"the automatic `MachinePistol` \(light, fast and loose, (?<mag>\d+) rounds\)", FireMode.Auto)]
    public void The_readme_quotes_each_weapons_figures_from_its_data_file(string weapon, string phrase, FireMode mode)
    {
        using var bare = new BareWorld();
        var data = WeaponAssets.For(bare.World).Get<WeaponData>(weapon);
        // A missing phrase is reported on its own, before any figure is compared.
        var quoted = Regex.Match(Readme(), phrase);
        Assert.True(quoted.Success, $"the README no longer describes the {weapon} as /{phrase}/");

        Assert.Equal(mode, data.fireMode);
        Assert.Equal(data.MagSize, int.Parse(quoted.Groups["mag"].Value));
        // Damage and rate are compared only where the weapon's pattern has such a group; a group
        // the pattern lacks reports no success. The magazine size is in all four patterns, so it
        // is read without asking.
        if (quoted.Groups["damage"].Success)
            Assert.Equal(data.Damage, float.Parse(quoted.Groups["damage"].Value));
        // FireRate is the seconds between shots, so its inverse is shots a second, rounded as the
        // prose does: 0.15 gives 6.67, quoted as 7.
        if (quoted.Groups["rate"].Success)
            Assert.Equal(MathF.Round(1f / data.FireRate), float.Parse(quoted.Groups["rate"].Value));
    }

    [Fact]
    public void The_readmes_rifle_hits_to_kill_an_enemy_follow_from_the_data()
    {
        using var bare = new BareWorld();
        var rifle = WeaponAssets.For(bare.World).Get<WeaponData>(WeaponAssets.Rifle);
        var enemy = EnemyAssets.Library.Get<AIData>(EnemyAssets.MeleeData);
        var quoted = Regex.Match(Readme(), @"an enemy dies in (?<least>\w+) to (?<most>\w+) rifle hits");
        Assert.True(quoted.Success, "the README no longer says how many rifle hits an enemy takes");
        // Each word stands at the index equal to its number, so IndexOf turns "three" into 3.
        string[] words = ["zero", "one", "two", "three", "four", "five", "six", "seven", "eight", "nine", "ten"];
        var least = Array.IndexOf(words, quoted.Groups["least"].Value);
        var most = Array.IndexOf(words, quoted.Groups["most"].Value);
        // A part of a hit still costs a whole one: 100 health at 30 damage is 3.33, so four hits.
        Assert.InRange(MathF.Ceiling(enemy.Health / rifle.Damage), least, most);
    }

    private static string Readme()
    {
        // The README wraps its lines anywhere; a phrase is matched with its line breaks as spaces.
        return Regex.Replace(File.ReadAllText(Path.Combine(Repository.Root, "README.md")), @"\s+", " ");
    }
}
