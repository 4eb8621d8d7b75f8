using System.Numerics;
using Ridgeline.Content.Actors;
using Ridgeline.Engine.Cameras;
using Ridgeline.Engine.Core;
using Ridgeline.Engine.UI;

namespace Ridgeline.Game.Tests.Hud;

/// <summary>Enemies' bars laid out together: over the head at every distance, faded in a crowd, off the HUD and the player.</summary>
[Collection(Ridgeline.Tests.Shared.AllocationMeter.Alone)]
public class OverheadBarTests
{
    private static readonly Vector2 Back = new(58f, 9f);
    private static readonly Color BackColor = new(0.1f, 0.1f, 0.1f, 0.8f);
    private static readonly Color FillColor = new(0.85f, 0.16f, 0.12f, 1f);

    /// <summary>A camera at the origin looking along +z, and bars placed by the test.</summary>
    private sealed class Fixture : IDisposable
    {
        public readonly World World = new();
        public readonly Camera Camera;

        public Fixture()
        {
            Camera = World.CreateObject("Main").AddComponent<Camera>();
        }

        public OverheadBar Bar(Vector3 feet, float lift = 2f)
        {
            var o = World.CreateObject("Enemy");
            o.Transform.Position = feet;
            var back = o.AddComponent<Image>();
            back.Size = Back;
            back.Color = BackColor;
            var fill = o.AddComponent<Image>();
            fill.Size = Back - new Vector2(2f, 2f);
            fill.Color = FillColor;
            var bar = o.AddComponent<OverheadBar>();
            bar.Anchor = o.Transform;
            bar.Offset = new Vector3(0f, lift, 0f);
            bar.Images = [back, fill];
            return bar;
        }

        public Vector3 Projected(Vector3 point) =>
            new ScreenProjection(Camera, new Vector2(ReferenceScreen.Width, ReferenceScreen.Height)).Project(point);

        public void Step() => World.Step(1f / 60f);

        public void Dispose() => World.Dispose();
    }

    private static UiRect RectOf(Image image) => new(image.Position, image.Size);

    [Theory]
    [InlineData(3f, 1f)]      // near: full size
    [InlineData(7f, 1f)]      // the full-size distance itself
    [InlineData(14f, 0.5f)]   // beyond it, falling with the depth
    [InlineData(40f, 0.45f)]  // far: held at the smallest size
    public void A_bar_sits_on_the_point_over_the_head_and_shrinks_with_distance(float depth, float scale)
    {
        using var f = new Fixture();
        var bar = f.Bar(new Vector3(0.5f, 0f, depth));
        f.Step();
        var back = bar.Images[0];
        Assert.Equal(Back.X * scale, back.Size.X, 3);
        Assert.Equal(scale, bar.Scale, 3);
        var over = f.Projected(new Vector3(0.5f, 2f, depth));
        // Its lower edge on the point, centred over it; the fill centred in the back.
        Assert.Equal(over.Y, back.Position.Y + back.Size.Y, 2);
        Assert.Equal(over.X, back.Position.X + back.Size.X * 0.5f, 2);
        var fill = bar.Images[1];
        Assert.Equal(back.Position + back.Size * 0.5f, fill.Position + fill.Size * 0.5f);
        Assert.False(bar.Faded);
    }

    [Theory]
    [InlineData(0f, true)]      // straight behind the nearer one
    [InlineData(0.38f, true)]   // its edge still under the nearer one's
    [InlineData(0.42f, false)]  // just clear of it
    public void A_bar_a_nearer_one_overlaps_fades_and_comes_back_when_clear(float sideways, bool faded)
    {
        using var f = new Fixture();
        var near = f.Bar(new Vector3(0f, 0f, 5f));
        // Twice as far and twice as high: both bars' lower edges on one line of the screen.
        var far = f.Bar(new Vector3(sideways * 2f, 0f, 10f), lift: 4f);
        f.Step();
        Assert.False(near.Faded);
        Assert.Equal(faded, far.Faded);
        Assert.Equal(faded ? BackColor.A * far.CrowdAlpha : BackColor.A, far.Images[0].Color.A, 4);
        Assert.Equal(faded ? FillColor.A * far.CrowdAlpha : FillColor.A, far.Images[1].Color.A, 4);

        // The nearer walks off: the far bar is whole again, in its own colours.
        near.Anchor!.Position = new Vector3(-4f, 0f, 5f);
        f.Step();
        Assert.False(far.Faded);
        Assert.Equal(FillColor, far.Images[1].Color);
        Assert.Equal(Back * far.Scale, far.Images[0].Size);
    }

    [Fact]
    public void In_a_crowd_only_the_nearest_bar_stays_whole()
    {
        using var f = new Fixture();
        var bars = new List<OverheadBar>();
        for (var i = 0; i < 30; i++)
        {
            var depth = 6f + i * 0.5f;
            bars.Add(f.Bar(new Vector3(0.05f * i, 0f, depth), lift: 2f * depth / 6f));
        }
        f.Step();
        Assert.False(bars[0].Faded);
        Assert.All(bars.Skip(1), b => Assert.True(b.Faded));
    }

    [Fact]
    public void Laying_out_a_crowd_that_moves_fades_and_hides_allocates_nothing()
    {
        using var f = new Fixture();
        var bars = new List<OverheadBar>();
        for (var i = 0; i < 200; i++)
            bars.Add(f.Bar(new Vector3((i % 20 - 10) * 0.7f, 0f, 4f + i * 0.2f)));
        var keepOff = f.World.CreateObject("Hud").AddComponent<OverheadBarKeepOff>();
        keepOff.Rects = [new UiRect(Vector2.Zero, new Vector2(390f, 212f))];
        keepOff.Figure = f.World.CreateObject("Player").Transform;
        keepOff.Figure.Position = new Vector3(0f, -1f, 3f);
        var frame = 0;
        void Frames(int n)
        {
            for (var k = 0; k < n; k++, frame++)
            {
                // The crowd walks in and out of each other's way and behind the camera.
                for (var i = 0; i < bars.Count; i++)
                    bars[i].Anchor!.Position = new Vector3((i % 20 - 10) * 0.7f + MathF.Sin(frame * 0.05f + i), 0f, 4f + i * 0.2f - (frame % 120) * 0.1f);
                f.Step();
            }
        }
        Frames(130);
        Assert.Equal(0, Ridgeline.Tests.Shared.AllocationMeter.BytesOf(() => Frames(240)));
        Assert.Contains(bars, b => b.Faded);
        Assert.Contains(bars, b => b.IsParked);
    }

    [Fact]
    public void A_bar_over_a_kept_off_panel_is_parked_while_the_panel_shows()
    {
        using var f = new Fixture();
        var bar = f.Bar(new Vector3(0f, 0f, 8f));
        f.Step();
        var at = RectOf(bar.Images[0]);
        var hud = f.World.CreateObject("Hud");
        var banner = hud.AddComponent<Label>();
        var keepOff = hud.AddComponent<OverheadBarKeepOff>();
        keepOff.Rects = [new UiRect(at.Min + new Vector2(at.Size.X - 1f, 0f), new Vector2(100f, 40f))];
        keepOff.ShownWith = [banner];

        // A banner with nothing to say keeps nothing off.
        banner.Text = "";
        f.Step();
        Assert.False(bar.IsParked);
        banner.Text = "Wave 2";
        f.Step();
        Assert.True(bar.IsParked);
        Assert.Equal(OverheadBar.Parked, bar.Images[1].Position);

        // The HUD leaves with its run: nothing it kept off stays kept off.
        keepOff.Enabled = false;
        f.Step();
        Assert.False(bar.IsParked);
        Assert.Equal(at, RectOf(bar.Images[0]));
    }

    [Theory]
    [InlineData(12f, true)]  // behind the player's figure
    [InlineData(3f, false)]  // between the camera and the player
    public void A_bar_behind_the_players_figure_is_not_drawn_over_it(float depth, bool parked)
    {
        using var f = new Fixture();
        var player = f.World.CreateObject("Player");
        player.Transform.Position = new Vector3(0f, -1.2f, 4f);
        var keepOff = player.AddComponent<OverheadBarKeepOff>();
        keepOff.Figure = player.Transform;
        // A bar that shows over the middle of the figure from where the camera is.
        var bar = f.Bar(new Vector3(0f, -1.2f, depth), lift: 0.8f * depth / 4f);
        f.Step();
        Assert.Equal(parked, bar.IsParked);
    }

    [Fact]
    public void A_close_enemys_bar_is_just_over_its_head_and_a_far_ones_smaller()
    {
        using var g = new GameWorld().Open("Level").WithSpecifiedSpawner().WithUndyingPlayer();
        var world = g.World;
        world.DestroyImmediate(g.Spawner.SceneObject);
        g.Step(30);
        var camera = world.Find(Ridgeline.Content.Outdoors.OutdoorWorld.MainCameraName)!.Transform;
        var template = Ridgeline.Content.Scenes.EnemyTemplates.Melee(world);
        // Off to the side of the player, so its figure hides neither bar.
        Vector3 Ahead(float z) => Ridgeline.Content.Outdoors.WorldNavigation.Snap(camera.TransformPoint(new Vector3(1.6f, 0f, z)));
        var close = world.Instantiate(template, Ahead(2.5f), Quaternion.Identity);
        var far = world.Instantiate(template, Ahead(25f), Quaternion.Identity);
        g.Step(2);
        var main = Camera.MainOf(world)!;
        var view = new ScreenProjection(main, new Vector2(ReferenceScreen.Width, ReferenceScreen.Height));
        foreach (var (enemy, lower, upper) in new[] { (close, 5f, 60f), (far, 0.5f, 12f) })
        {
            var bar = enemy.GetComponent<OverheadBar>()!;
            Assert.False(bar.IsParked);
            var headTop = view.Project(enemy.Transform.Position + new Vector3(0f, Ridgeline.Content.Scenes.EnemyTemplates.HeadTop(1f), 0f));
            var lowerEdge = bar.Images[0].Position.Y + bar.Images[0].Size.Y;
            Assert.InRange(headTop.Y - lowerEdge, lower, upper);
        }
        Assert.True(far.GetComponent<OverheadBar>()!.Images[0].Size.X < close.GetComponent<OverheadBar>()!.Images[0].Size.X * 0.5f);
    }
}
