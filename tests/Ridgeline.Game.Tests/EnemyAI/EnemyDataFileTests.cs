/*
 * Checks the enemy AI data from two sides. The first two tests read EnemyAssets.Library and look
 * assets up by name, comparing states, transitions, tuning and attacks with what the C# side
 * expects. The other two feed broken data to a load of their own, one from an edited temporary
 * copy of the JSON folder and one from a string in memory. They then read the problems gathered in
 * the DataAssetException.
 */
using Halcyra.AIHelper;
using Ridgeline.Content;
using Ridgeline.Content.Animation;
using Ridgeline.Content.Assets;
using Ridgeline.Engine.Animation;
using Ridgeline.Engine.Core;

namespace Ridgeline.Game.Tests.EnemyAI;

public class EnemyDataFileTests
{
    [Fact]
    public void The_melee_graph_patrols_until_it_sees_chases_strikes_in_reach_and_patrols_when_sight_is_lost()
    {
        var library = EnemyAssets.Library;
        var patrol = library.Get<State>("PatrolState");
        var chase = library.Get<State>("ChaseState");
        var strike = library.Get<State>("StrikeState");
        // The start state is stored as a name; Same proves that it resolves to the very
        // PatrolState object, not to an equal one.
        Assert.Same(patrol, library.Get<State>(EnemyAssets.MeleeInitialState));

        // Single fails on zero or two actions and hands back the only one; IsType then wants that
        // exact class, so a subclass fails too.
        Assert.IsType<PartrolAction>(Assert.Single(patrol.Action));
        Assert.IsType<ChaseAction>(Assert.Single(chase.Action));
        Assert.IsType<AttackAction>(Assert.Single(strike.Action));

        // Outcomes per state, in transition order: (decision kind, on true, on false).
        static (Type, BaseState?, BaseState?)[] Outcomes(State s) => [.. s.Transitions.Select(t => (t.Decision.GetType(), t.TrueState, t.FalseState))];
        var remain = library.Get<RemainInState>("RemainInState");
        // The arrays are compared element by element, so both branches and the order of the
        // transitions are pinned: swapping the two entries of the chase fails even though the same
        // outcomes are there.
        Assert.Equal([(typeof(EnemyDetectionDecision), chase, remain)], Outcomes(patrol));
        Assert.Equal([(typeof(EnemyDetectionDecision), remain, patrol), (typeof(AttackDecision), strike, remain)], Outcomes(chase));
        // Out of reach goes back to the chase, unless sight is lost too: the later transition wins.
        Assert.Equal([(typeof(AttackDecision), remain, chase), (typeof(EnemyDetectionDecision), remain, patrol)], Outcomes(strike));
    }

    [Fact]
    public void The_melee_tuning_names_the_graph_triggers_and_the_blows_its_animations_pass()
    {
        var data = EnemyAssets.Library.Get<AIData>(EnemyAssets.MeleeData);
        Assert.Equal(GameAnimations.EnemyAttackTriggers, data.Attacks);
        // A parameter index below zero means the enemy graph lacks that trigger; the trigger's
        // name is passed as the message, so a failure tells which one.
        foreach (var trigger in data.Attacks)
            Assert.True(GameAnimations.Enemy.ParameterIndex(Animator.ParameterId(trigger)) >= 0, trigger);
        // TargetLayer is a bit mask while GameLayers.Player is a layer index, hence the shift.
        Assert.Equal(1 << GameLayers.Player, data.TargetLayer);
        Assert.True(data.Health > 0f && data.Damage > 0f && data.Radius > data.StopDistance);

        Assert.Equal(AttackPart.RightHand, EnemyAssets.Library.Get<MeleeAttack>("RightHandAttack").AttackPart);
        Assert.Equal(AttackPart.LeftHand, EnemyAssets.Library.Get<MeleeAttack>("LeftHandAttack").AttackPart);
        // An animation passes its attack by name, so the resolver must return the library's own
        // instance.
        Assert.Same(EnemyAssets.Library.Get<MeleeAttack>("RightHandAttack"), GameAnimationResolver.Instance.ResolveObject("RightHandAttack"));
        Assert.IsType<AttackEvent>(GameAnimationResolver.Instance.ResolveHook("AttackEvent"));
    }

    [Fact]
    public void A_bad_enemy_file_fails_the_load_naming_the_file_and_the_entry()
    {
        // The GUID gives each run its own folder, so runs side by side can't disturb one another.
        var folder = Path.Combine(Path.GetTempPath(), "ridgeline-ai-data-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        try
        {
            foreach (var file in Directory.GetFiles(EnemyAssets.Folder, "*.json"))
                File.Copy(file, Path.Combine(folder, Path.GetFileName(file)));
            var graph = Path.Combine(folder, "MeleeGraph.json");
            // Replace returns the text unchanged when nothing matches, so these patterns depend on
            // the exact spacing of the JSON; if the files are reformatted, the faults are no
            // longer planted.
            File.WriteAllText(graph, File.ReadAllText(graph).Replace("\"TrueState\": \"StrikeState\"", "\"TrueState\": \"StrikeStat\""));
            var tuning = Path.Combine(folder, "MeleeAIData.json");
            File.WriteAllText(tuning, File.ReadAllText(tuning).Replace("\"Radius\": 25,", "").Replace("\"Speed\": 3.5", "\"Speed\": \"fast\""));

            var error = Assert.Throws<DataAssetException>(() => EnemyAssets.Load(folder));

            // One fault in the graph plus two in the tuning file make three: the load must go on
            // past the first problem and report them together.
            Assert.Equal(3, error.Problems.Count);
            Assert.Contains(error.Problems, p => p.StartsWith("MeleeGraph.json: entry ", StringComparison.Ordinal) && p.Contains("\"ChaseToStrike\"") && p.Contains("unknown asset \"StrikeStat\""));
            Assert.Contains(error.Problems, p => p.StartsWith("MeleeAIData.json: entry 0 \"MeleeAIData\"", StringComparison.Ordinal) && p.Contains("missing field \"Radius\""));
            Assert.Contains(error.Problems, p => p.StartsWith("MeleeAIData.json: entry 0 \"MeleeAIData\"", StringComparison.Ordinal) && p.Contains("field \"Speed\": expected a number"));
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public void A_transition_without_a_decision_or_a_state_with_an_empty_slot_is_refused_at_load()
    {
        var json = """
            { "assets": [
              { "kind": "Halcyra/FSM/Transition", "name": "T", "Decision": null, "TrueState": null, "FalseState": null },
              { "kind": "Halcyra/FSM/State", "name": "S", "Action": [null], "Transitions": ["T"] }
            ] }
            """;
        // Two problems, not more: T's null TrueState and FalseState draw no complaint, and S's
        // reference to T still resolves although T is itself refused.
        var error = Assert.Throws<DataAssetException>(() => EnemyAssets.Loader().Load([new DataFile("graph.json", json)]));
        Assert.Equal(2, error.Problems.Count);
        Assert.Contains("\"T\" (Halcyra/FSM/Transition), field \"Decision\": must not be empty", error.Problems[0]);
        Assert.Contains("\"S\" (Halcyra/FSM/State), field \"Action[0]\": must not be empty", error.Problems[1]);
    }
}
