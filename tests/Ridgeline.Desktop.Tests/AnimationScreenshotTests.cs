/*
 * Draws the pose scene once through the shared DesktopRun and judges it by counting pixels in a
 * box around each figure's screen column. Shirt-coloured pixels show that a figure is there at
 * all. Dark pixels at arm height are kept per pose in an array, because the aiming and idle
 * figures can only be compared once the loop has counted both.
 */
using Ridgeline.Content.Scenes;

namespace Ridgeline.Desktop.Tests;

[Collection(DesktopCollection.Name)]
public class AnimationScreenshotTests(DesktopRun run)
{
    [Fact]
    public void The_pose_showcase_draws_every_figure_and_the_aimed_rifle()
    {
        var shot = run.Screenshot(PoseScene.Name, 90);
        var guns = new int[PoseScene.Poses.Length];
        for (var i = 0; i < PoseScene.Poses.Length; i++)
        {
            var pose = PoseScene.Poses[i];
            var centre = (int)PoseScene.ScreenX[i];
            var shirt = 0;
            for (var y = 200; y < 420; y++)
            {
                for (var x = centre - 110; x < centre + 110; x++)
                {
                    var c = shot[x, y];
                    // Compares channels with each other instead of matching exact colours, which
                    // leaves room for shading: (60, 90, 140) counts as blue because 140 > 60 + 40
                    // and 90 < 140 - 25.
                    var blueShirt = c.B < 175 && c.B > c.R + 40 && c.G < c.B - 25;
                    var redShirt = c.R > c.G + 60 && c.R > c.B + 60;
                    if (pose == PoseDirector.Pose.Attack ? redShirt : blueShirt)
                        shirt++;
                    // Near-black, colourless pixels at arm height: the stand-in rifle (and some shade).
                    if (y < 330 && c.R < 50 && c.G < 50 && c.B < 55 && Math.Abs(c.R - c.G) < 10 && Math.Abs(c.G - c.B) < 12)
                        guns[i]++;
                }
            }
            Assert.True(shirt > 800, $"{pose}: the figure's shirt shows ({shirt} pixels)");
        }
        var aim = Array.IndexOf(PoseScene.Poses, PoseDirector.Pose.Aim);
        var idle = Array.IndexOf(PoseScene.Poses, PoseDirector.Pose.Idle);
        // The idle box supplies the baseline of plain shade: with 40 dark pixels there, the aiming
        // box needs at least 121.
        Assert.True(guns[aim] > 3 * guns[idle], $"the aiming figure holds its rifle up ({guns[aim]} dark pixels against {guns[idle]} beside the unarmed one)");
    }
}
