/*
 * Plays the showcase scene at two frame rates and checks that its figures end up frozen at the
 * intended point of their animations. Each director must report that it is holding, and the
 * animator's state is then compared with the mark for that pose.
 */
using Ridgeline.Content.Scenes;
using Ridgeline.Engine.Animation;

namespace Ridgeline.Game.Tests;

public class PoseSceneTests
{
    [Fact]
    public void The_showcase_holds_each_figure_at_its_moment_whatever_the_frame_rate()
    {
        // The 240 frames last 2 seconds at the first rate and 8 at the second, so a pose must be
        // reached within 2 seconds and still be held after 8.
        foreach (var dt in new[] { 1f / 120f, 1f / 30f })
        {
            using var g = new GameWorld();
            Assert.True(Ridgeline.Content.GameScenes.AddShowcase(g.World, PoseScene.Name));
            g.Open(PoseScene.Name);
            for (var i = 0; i < 240; i++)
                g.World.Step(dt);
            var directors = new List<PoseDirector>();
            g.World.FindObjectsByType(directors);
            // Also keeps the loop below from passing on an empty list.
            Assert.Equal(PoseScene.Poses.Length, directors.Count);
            foreach (var d in directors)
            {
                Assert.True(d.Holding, $"{d.pose} at dt {dt}");
                var a = d.GetComponent<Animator>()!;
                switch (d.pose)
                {
                    case PoseDirector.Pose.Reload:
                        var reload = a.GetCurrentStateInfo(a.GetLayerIndex("WeaponHolder"));
                        Assert.True(reload.IsName("Reload"));
                        // A hold can begin only on a frame, so the time may overshoot the mark
                        // slightly, but it may not fall short.
                        Assert.InRange(reload.NormalizedTime, PoseDirector.ReloadHoldAt, PoseDirector.ReloadHoldAt + 0.05f);
                        break;
                    case PoseDirector.Pose.Attack:
                        var attack = a.GetCurrentStateInfo(0);
                        Assert.True(attack.IsName("Attack2"));
                        Assert.InRange(attack.NormalizedTime, PoseDirector.AttackHoldAt, PoseDirector.AttackHoldAt + 0.05f);
                        break;
                    // Aiming has no moment to stop at: it is the strafe state with the aim layer
                    // at full weight.
                    case PoseDirector.Pose.Aim:
                        Assert.True(a.GetCurrentStateInfo(0).IsName("Strafe"));
                        Assert.Equal(1f, a.GetLayerWeight(a.GetLayerIndex("WeaponAim")));
                        break;
                }
            }
        }
    }
}
