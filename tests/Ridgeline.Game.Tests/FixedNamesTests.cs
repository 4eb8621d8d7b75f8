/*
 * Looks up each listed name by reflection in the game's assembly, or by a search of its source
 * folder, and fails with the name that is missing. Members, types and file names each have their
 * own theory, so a new fixed name needs only one more row in the right one. Type names carry their
 * namespace, and those without a prefix are in the global namespace.
 */
using System.Reflection;

namespace Ridgeline.Game.Tests;

/// <summary>
/// Names the game keeps letter for letter, odd spellings included, read here by their text: a
/// rename tool that "fixes" one moves every use in code and tests along with it, and only this
/// table then tells.
/// </summary>
public class FixedNamesTests
{
    /// <summary>
    /// GetMember finds public members alone by default. These flags add the private and static
    /// ones; without Instance or Static it would find nothing.
    /// </summary>
    private const BindingFlags Any = BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance | BindingFlags.Static;

    /// <summary>
    /// Taken from a type of the game, because the lookups below search only the assembly they are
    /// called on.
    /// </summary>
    private static readonly Assembly Game = typeof(Health).Assembly;

    [Theory]
    [InlineData("Health", "CurrrentHealth")]
    [InlineData("GameManager", "instace")]
    [InlineData("LoadingScreen", "Loadingscreen")]
    [InlineData("InterstitialAdsManager", "interId")]
    [InlineData("BaseStateMachine", "_isdead")]
    [InlineData("AIData", "WonderRange")]
    [InlineData("Halcyra.CommonFunctions", "LookAtTargetWithoutChaningY")]
    [InlineData("Halcyra.PlayerController", "isAimming")]
    [InlineData("Halcyra.PlayerController", "playerVeloticy")]
    [InlineData("Halcyra.PlayerController", "currentEquipedWeapon")]
    [InlineData("Halcyra.PlayerController", "animIDSecodarySwitch")]
    [InlineData("Halcyra.PlayerController", "animIDSecodarySwitch2")]
    [InlineData("Halcyra.PlayerController", "IsTakingDamage")]
    [InlineData("Halcyra.PlayerController", "CheckForEquipedWeapon")]
    [InlineData("Halcyra.PlayerController", "CalculatelateSpread")]
    [InlineData("Halcyra.PlayerController", "Dropweapon")]
    [InlineData("Halcyra.GroundCheckerSettings", "GroundcheckerTransform")]
    [InlineData("Halcyra.Weapon", "muzzelFlash")]
    [InlineData("Halcyra.TouchLook", "TouchDist")]
    [InlineData("Halcyra.AIState", "Idel")]
    [InlineData("Halcyra.AIState", "Wonder")]
    [InlineData("Halcyra.BodyPart", "RighFoot")]
    [InlineData("Halcyra.AIHelper.AttackPart", "RighFoot")]
    public void A_member_keeps_its_fixed_spelling(string type, string member)
    {
        // Gives null for an unknown name instead of throwing, and tells upper from lower case, so
        // a changed capital fails too.
        var owner = Game.GetType(type);
        Assert.True(owner != null, $"no type {type}");
        Assert.True(owner.GetMember(member, Any).Length > 0, $"{type} has no {member}");
    }

    [Theory]
    [InlineData("PartrolAction")]
    [InlineData("Halcyra.IKHepler.UpperBodySettingsIK")]
    public void A_type_keeps_its_fixed_spelling(string type) => Assert.True(Game.GetType(type) != null, $"no type {type}");

    [Theory]
    [InlineData("EnemySpwaner.cs")]
    [InlineData("InsterstitialAdsManager.cs")]
    public void A_source_file_keeps_its_fixed_name(string file)
    {
        // Exactly one match is required, so a second file of the same name in another folder fails
        // as well.
        var found = Directory.GetFiles(Path.Combine(Repository.Root, "src", "Ridgeline.Game"), file, SearchOption.AllDirectories);
        Assert.True(found.Length == 1, $"{file} is not in src/Ridgeline.Game");
    }
}
