using Ridgeline.Game.Economy;
using Ridgeline.Game.Flow;

namespace Ridgeline.Game.Tests.Economy;

/// <summary>The economy's keys belong to the saved game: a crash that keeps the settings keeps none of them half-written.</summary>
public sealed class EconomySaveKeysTests
{
    [Fact]
    public void Every_key_a_save_writes_is_part_of_the_saved_game_and_a_setting_is_not()
    {
        Assert.All(EconomySave.Keys, key => Assert.True(SavedGameKeys.Contains(key), key));
        Assert.All(SavedGameKeys.All, key => Assert.True(SavedGameKeys.Contains(key), key));
        Assert.False(SavedGameKeys.Contains("AimSensitivity"));
        Assert.False(SavedGameKeys.Contains("Purse"));
    }
}
