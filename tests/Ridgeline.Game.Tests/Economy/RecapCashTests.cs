/*
 * Plays a level to the player's death and checks that the recap built from the run, the store and
 * the purse shows the cash earned and spent.
 */
using Ridgeline.Content.Scenes;
using Ridgeline.Game.Economy;

namespace Ridgeline.Game.Tests.Economy;

public class RecapCashTests
{
    [Fact]
    public void The_recap_after_the_players_death_shows_the_cash_earned_and_spent()
    {
        using var g = new GameWorld().Open("Level").WithRules();
        g.Step(2);
        g.KillAll(); // 3 × 7 and the wave's 30
        g.Shop().Buy(g.Station(StationKind.Armour)); // 70 of the 51 held: refused
        g.Purse().Earn(100);
        g.Shop().Buy(g.Station(StationKind.Armour));
        g.PlayerHealth.ApplyDamage(10_000f);
        g.Step(2);
        Assert.Equal("GameOver", g.World.Scenes.ActiveScene.Name);

        var lines = Recap.Lines(Ridgeline.Game.Run.RunRecord.Find(g.World), g.Store, "Normal", Purse.Find(g.World));

        // 51 + 100 = 151 earned; the refused purchase adds nothing to the 70 spent.
        Assert.Contains(("Cash earned / spent", "$ 151 / $ 70", false), lines);
    }
}
