/*
 * Measures how long an enemy's striking arm is raised before its blow lands. The test builds the
 * enemy figure in an empty scene, loads the enemy graph from its JSON file, sets an attack trigger
 * and notes each frame whether the hand is above the shoulder. `BlowClock` receives the
 * animation's hit event and ends the recording, and the frames before it are then checked.
 */
using System.Numerics;
using Ridgeline.Content.Animation;
using Ridgeline.Content.Outdoors;
using Ridgeline.Engine.Animation;
using Ridgeline.Engine.Core;

namespace Ridgeline.Game.Tests;

/// <summary>An enemy's strike can be read coming: the striking arm is up for a while before the blow lands.</summary>
public class WindUpTests : IDisposable
{
    private readonly GameWorld _g = new();

    public WindUpTests()
    {
        // The scene has to be registered before `Open` can name it.
        _g.World.Scenes.Add(new Ridgeline.Engine.Core.SceneDefinition("Empty", _ => { }));
        _g.Open("Empty");
    }

    public void Dispose() => _g.Dispose();

    private sealed class BlowClock : Behaviour
    {
        public int? Frame;

        /// <summary>
        /// The animation event finds this method by name. `??=` keeps the frame of the first blow,
        /// and the non-null value ends the recording loop.
        /// </summary>
        private void OnAttack(object blow) => Frame ??= Time.FrameCount;
    }

    private sealed class Resolver : IAnimationAssetResolver
    {
        public StateHook? ResolveHook(string name) => null;

        /// <summary>
        /// The graph's object references resolve to their own names, since the clock ignores what
        /// the blow contains.
        /// </summary>
        public object? ResolveObject(string name) => name;
    }

    [Theory]
    [InlineData("attack1", HumanBone.RightHand, HumanBone.RightUpperArm)]
    [InlineData("attack2", HumanBone.LeftHand, HumanBone.LeftUpperArm)]
    public void The_striking_hand_is_above_its_shoulder_for_at_least_three_tenths_of_a_second_before_the_blow(string trigger, HumanBone hand, HumanBone shoulder)
    {
        var graph = AnimationGraph.Load(Path.Combine(GameAnimations.Folder, "enemy.json"), new Resolver());
        var o = FigureBuilder.Create(_g.World, "Enemy", FigureLook.Enemy, Vector3.Zero, Quaternion.Identity);
        var a = o.GetComponent<Animator>()!;
        a.Graph = graph;
        var clock = o.AddComponent<BlowClock>();
        _g.Step(3);
        a.SetTrigger(trigger);
        var raised = new List<bool>();
        // The loop adds one entry per step and stops at the blow, so the last entry is the frame
        // of the hit. After 120 steps it gives up and the null check fails.
        for (var i = 0; i < 120 && clock.Frame == null; i++)
        {
            _g.Step();
            raised.Add(a.GetBoneTransform(hand)!.Position.Y > a.GetBoneTransform(shoulder)!.Position.Y);
        }
        Assert.NotNull(clock.Frame);
        // The strike itself may take a tenth of a second; the 0.3 s before that the arm is held up.
        var hit = raised.Count - 1;
        // At 60 frames a second the swing is 6 frames and the hold 18. With the hit at frame 40,
        // frames 16 to 33 must show a raised hand, and frames 34 to 39 are free.
        var swing = (int)MathF.Round(0.1f * GameWorld.FramesPerSecond);
        var held = (int)MathF.Round(0.3f * GameWorld.FramesPerSecond);
        var pattern = string.Concat(raised.Select(r => r ? '^' : '_'));
        // Guards the index below: a blow sooner than swing plus hold would start the loop at a
        // negative frame. The pattern in the message draws raised frames as `^` and lowered ones
        // as `_`.
        Assert.True(hit - swing - held >= 0, $"the blow came {hit} frames after the trigger: {pattern}");
        for (var f = hit - swing - held; f < hit - swing; f++)
            Assert.True(raised[f], $"arm down at frame {f} of {hit}: {pattern}");
    }
}
