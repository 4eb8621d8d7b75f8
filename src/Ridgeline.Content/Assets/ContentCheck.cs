using Ridgeline.Content.Animation;
using Ridgeline.Engine.Animation;
using Ridgeline.Engine.Core;
using Ridgeline.Game.Ads;

namespace Ridgeline.Content.Assets;

/// <summary>
/// Reads every content file of the game once, at start-up, so a damaged or missing file stops the
/// start with all the problems listed, before any scene, and nothing in the content can fail later.
/// </summary>
public static class ContentCheck
{
    /// <summary>Loads the enemies' assets, the animation graphs and clips, the player's and the weapons' data, and the ad configuration; throws one <see cref="DataAssetException"/> listing every problem.</summary>
    public static void Run()
    {
        var problems = new List<string>();
        // Each family of data files is read here by the first use of its shared library; a new
        // family (the player's, the weapons') adds its own line, and its problems join the list.
        Collect(problems, static () => _ = EnemyAssets.Library);
        Collect(problems, static () => _ = PlayerAssets.Library);
        Collect(problems, static () => _ = RosterAssets.Library);
        Collect(problems, static () => _ = EconomyAssets.Data);
        Collect(problems, GameAnimations.Preload);
        Collect(problems, CheckWeapons);
        Collect(problems, () => CheckAttackTriggers(problems));
        problems.AddRange(AdNetworkConfig.Current.Problems);
        if (problems.Count > 0)
            throw new DataAssetException(problems);
    }

    // The weapons' library is kept per world, as its case templates belong to one; a world of its own
    // reads the files once here and goes.
    private static void CheckWeapons()
    {
        using var world = new World();
        _ = WeaponAssets.Load(world, WeaponAssets.Folder);
    }

    // The enemy starts an attack by setting one of its tuning's triggers on its graph: a name the
    // graph lacks would be an enemy that never strikes.
    private static void CheckAttackTriggers(List<string> problems)
    {
        var data = EnemyAssets.Library.Get<AIData>(EnemyAssets.MeleeData);
        var graph = GameAnimations.Enemy;
        foreach (var trigger in data.Attacks)
        {
            var index = graph.ParameterIndex(Animator.ParameterId(trigger));
            if (index < 0 || graph.Parameters[index].Type != AnimatorParameterType.Trigger)
                problems.Add($"MeleeAIData.json: \"{EnemyAssets.MeleeData}\", field \"Attacks\": the enemy's animation graph has no trigger named {DataValues.Quote(trigger)}");
        }
    }

    private static void Collect(List<string> problems, Action load)
    {
        try
        {
            load();
        }
        catch (DataAssetException e)
        {
            foreach (var problem in e.Problems)
                if (!problems.Contains(problem))
                    problems.Add(problem);
        }
    }
}
