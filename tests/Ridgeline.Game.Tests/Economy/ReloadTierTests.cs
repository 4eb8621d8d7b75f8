using Ridgeline.Game.Economy;

namespace Ridgeline.Game.Tests.Economy;

public class ReloadTierTests
{
    [Theory]
    [InlineData(0, false)] // the refill comes 1.4 s into the two-second motion
    [InlineData(3, true)]  // at 1.9 times the speed it comes at 0.74 s
    public void Reload_tiers_bring_the_refill_sooner(int tiers, bool refilledAfterAMomentLonger)
    {
        using var g = new GameWorld().Open("Level").WithRules();
        g.Step();
        g.WithArmedPlayer();
        g.StepSeconds(1f); // the rifle comes up into the hands
        var player = g.Controller();
        var rifle = player.WeaponInHands!;
        WeaponTiers.Set(rifle, 0, 0, tiers, g.Shop().Rules);
        rifle.currentAmmo = 0;
        rifle.totalAmmo = 60;
        g.Step();

        player.OnReload();
        g.StepSeconds(0.9f);

        Assert.Equal(refilledAfterAMomentLonger ? rifle.data.MagSize : 0, rifle.currentAmmo);
        Assert.True(player.IsBusy, "the reload no longer counts as playing before its end");
        g.StepSeconds(1.5f);
        Assert.Equal(rifle.data.MagSize, rifle.currentAmmo);
    }
}
