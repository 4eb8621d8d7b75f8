/*
 * Checks how money comes in: pay by enemy kind, the head-hit bonus, the wave bonus, the purse's
 * limit and the figures on the HUD. Most tests open a level with WithRules, kill enemies through
 * the ordinary damage path and read the purse straight afterwards, since payment comes with the
 * kill. The limit and the wave formula are checked without a level.
 */
using Ridgeline.Engine.Animation;
using Ridgeline.Engine.UI;
using Ridgeline.Game.Economy;

namespace Ridgeline.Game.Tests.Economy;

public class PaymentTests
{
    [Theory]
    [InlineData("Walker", 7)]
    [InlineData("Runner", 13)]
    [InlineData("Brute", 41)]
    [InlineData("Boss", 333)]
    [InlineData(null, 3)] // no kind: the melee enemy of a level without the roster
    public void A_kill_pays_what_its_kind_is_worth(string? kind, int pay)
    {
        using var g = new GameWorld().Open("Level").WithRules();
        g.Step();
        var before = g.Purse().Cash;

        GameWorld.Kill(EconomyLevel.EnemyOfKind(g, kind).SceneObject);

        Assert.Equal(pay, g.Purse().Cash - before);
        Assert.Equal(pay, g.Purse().Earned);
    }

    [Fact]
    public void A_kill_by_a_head_hit_pays_the_bonus_and_one_by_a_body_hit_does_not()
    {
        using var g = new GameWorld().Open("Level").WithRules();
        g.Step(2);
        var walkers = g.Enemies();
        // The hit is aimed at the head bone's own object; the second walker is hit on its root
        // object, which counts as a body hit.
        var head = walkers[0].GetComponent<Animator>()!.GetBoneTransform(HumanBone.Head)!.SceneObject;

        Halcyra.CommonFunctions.ApplyDamage(head, 10_000f, head.Transform.Position);
        var afterHead = g.Purse().Cash;
        Halcyra.CommonFunctions.ApplyDamage(walkers[1], 10_000f, walkers[1].Transform.Position);

        Assert.Equal(7 + 4, afterHead);
        // Two of the three walkers are dead here, so the wave's bonus has not yet come in to blur
        // the figures.
        Assert.Equal(7, g.Purse().Cash - afterHead);
    }

    [Fact]
    public void Clearing_a_wave_pays_its_bonus_once_with_the_clearing_kill()
    {
        using var g = new GameWorld().Open("Level").WithRules();
        g.Step(2);
        var walkers = g.Enemies();
        Assert.Equal(3, walkers.Count);

        GameWorld.Kill(walkers[0]);
        GameWorld.Kill(walkers[1]);
        Assert.Equal(14, g.Purse().Cash);
        GameWorld.Kill(walkers[2]);

        Assert.Equal(21 + 30, g.Purse().Cash);
        // Three kills and one bonus: the bonus is a payment of its own, not added to the last
        // kill's.
        Assert.Equal(4, g.Purse().Payments);
    }

    /// <summary>
    /// The bonus grows by 11 a wave from 30, so wave 10 pays 30 + 9 × 11 = 129.
    /// </summary>
    [Theory]
    [InlineData(1, 30)]
    [InlineData(2, 41)]
    [InlineData(10, 129)]
    public void Each_later_wave_pays_more(int wave, int bonus) => Assert.Equal(bonus, EconomyLevel.Rules().WaveBonusFor(wave));

    [Fact]
    public void The_purse_stops_at_its_limit()
    {
        var purse = new Purse();
        // Begin takes the limit. The second 60 is cut to the 40 that still fit, and Earned counts
        // what went in, not what was offered.
        purse.Begin(100);
        purse.Earn(60);
        purse.Earn(60);
        Assert.Equal(100, purse.Cash);
        Assert.Equal(100, purse.Earned);
    }

    [Fact]
    public void The_hud_shows_the_cash_beside_the_score_and_a_rising_figure_for_each_payment()
    {
        using var g = new GameWorld().Open("Level").WithRules();
        g.Step(2);
        var cash = g.World.Find("CashText")!.GetComponent<Label>()!;
        Assert.Equal("$ 0", cash.Text);

        GameWorld.Kill(g.Enemies()[0]);
        g.Step();

        Assert.Equal("$ 7", cash.Text);
        var labels = new List<Label>();
        g.World.FindObjectsByType(labels);
        // Disabled labels are left out, because a payment's label is switched off when its time is
        // over, as the end of this test checks.
        var rising = labels.Where(l => l.SceneObject.Name == "CashPayment" && l.Enabled).ToList();
        Assert.Single(rising);
        Assert.Equal("+7", rising[0].Text);
        var start = rising[0].Position.Y;
        g.StepSeconds(0.6f);
        // Screen Y grows downwards, so a rising figure has a falling Y.
        Assert.True(rising[0].Position.Y < start, "the figure did not rise");
        g.StepSeconds(1f);
        Assert.False(rising[0].Enabled);
    }

    [Fact]
    public void A_new_level_in_the_same_world_starts_with_an_empty_purse()
    {
        using var g = new GameWorld().Open("Level").WithRules();
        g.Step(2);
        GameWorld.Kill(g.Enemies()[0]);
        Assert.Equal(7, g.Purse().Cash);

        g.World.Scenes.LoadScene("Level");
        g.Step(2);

        Assert.Equal(0, g.Purse().Cash);
        Assert.Equal(0, g.Purse().Earned);
    }
}
