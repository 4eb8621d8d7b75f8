/*
 * Checks the per-world registries that rendering and UI read: which renderers, cameras, lights and
 * widgets they list, and in what order. Each test builds its own World, adds components to objects
 * in it, and reads the registry through its Of(world) accessor after switching objects or
 * components on and off. Most checks follow the change without a world step in between, so
 * membership has to be up to date as soon as the change is made. The last test covers the camera's
 * conversions between world and screen instead.
 */
using System.Numerics;
using Ridgeline.Engine.Cameras;
using Ridgeline.Engine.Core;
using Ridgeline.Engine.Rendering;
using Ridgeline.Engine.UI;

namespace Ridgeline.Engine.Tests.Rendering;

public class RegistryTests
{
    private static readonly Mesh Box = MeshBuilder.UnitBox();

    [Fact]
    public void Renderers_join_when_shown_and_leave_when_hidden_disabled_or_destroyed()
    {
        var world = new World();
        var registry = RenderRegistry.Of(world);
        var objects = new List<MeshRenderer>();
        for (var i = 0; i < 4; i++)
        {
            var r = world.CreateObject($"R{i}").AddComponent<MeshRenderer>();
            r.Mesh = Box;
            objects.Add(r);
        }
        Assert.Equal(4, registry.MeshRenderers.Count);

        // Three ways of leaving are tried on three renderers, so that only the fourth may remain.
        objects[0].SceneObject.SetActive(false);
        objects[1].Enabled = false;
        world.Destroy(objects[2].SceneObject);
        // The check comes after a step, so it doesn't pin down whether Destroy takes the renderer
        // out at once or later in the frame.
        world.Step(0.02f);
        Assert.Equal([objects[3]], registry.MeshRenderers);

        objects[0].SceneObject.SetActive(true);
        objects[1].Enabled = true;
        // No step runs here: showing or enabling again must put a renderer back immediately.
        // Contains is used because the order after rejoining is not part of this test.
        Assert.Equal(3, registry.MeshRenderers.Count);
        Assert.Contains(objects[0], registry.MeshRenderers);
        Assert.Contains(objects[1], registry.MeshRenderers);
    }

    [Fact]
    public void Copies_of_a_body_follow_their_own_bones()
    {
        var world = new World();
        var template = world.CreateTemplate("Figure");
        var bone = world.CreateObject("Arm", template.Transform);
        bone.Transform.LocalPosition = new Vector3(0f, 1f, 0f);
        template.AddComponent<RigidSkinnedRenderer>().AddPart(bone.Transform, Box, new Material("M", Color.White), Vector3.Zero, Vector3.One);
        // A renderer on a template must not be listed, or the template itself would be drawn
        // beside its copies.
        Assert.Empty(RenderRegistry.Of(world).SkinnedRenderers);

        var a = world.Instantiate(template, new Vector3(10f, 0f, 0f), Quaternion.Identity);
        var b = world.Instantiate(template, new Vector3(-10f, 0f, 0f), Quaternion.Identity);
        var bodies = RenderRegistry.Of(world).SkinnedRenderers;
        Assert.Equal(2, bodies.Count);
        var boneA = a.GetComponent<RigidSkinnedRenderer>()!.Parts[0].Bone!;
        // Part bones have to be remapped to the copy's own hierarchy; a bone still pointing into
        // the template would leave the copy's mesh behind when the copy moves.
        Assert.True(ReferenceEquals(boneA.SceneObject, a.Transform.Find("Arm")!.SceneObject));
        // The copy's root at x = 10 plus the arm's local offset of y = 1 gives (10, 1, 0); the
        // other copy mirrors it at x = -10.
        Assert.Equal(new Vector3(10f, 1f, 0f), boneA.Position);
        Assert.Equal(new Vector3(-10f, 1f, 0f), b.GetComponent<RigidSkinnedRenderer>()!.Parts[0].Bone!.Position);
    }

    [Fact]
    public void Main_camera_sun_and_settings_are_the_latest_enabled()
    {
        var world = new World();
        var registry = RenderRegistry.Of(world);
        var cameras = CameraRegistry.Of(world);
        Assert.Null(cameras.MainCamera);
        var first = world.CreateObject("A").AddComponent<Camera>();
        var second = world.CreateObject("B").AddComponent<Camera>();
        Assert.Same(second, cameras.MainCamera);
        // Clearing IsMain is enough to hand the role back to the earlier camera, although the
        // second one stays enabled.
        second.IsMain = false;
        Assert.Same(first, cameras.MainCamera);
        // IsMain is restored first, so that the inactive object is the only reason left for the
        // fallback.
        second.IsMain = true;
        second.SceneObject.SetActive(false);
        Assert.Same(first, cameras.MainCamera);

        var sun = world.CreateObject("Sun").AddComponent<DirectionalLight>();
        Assert.Same(sun, registry.Sun);
        sun.Enabled = false;
        Assert.Null(registry.Sun);
    }

    [Fact]
    public void Widgets_draw_in_sort_order_then_in_the_order_shown()
    {
        var world = new World();
        var a = world.CreateObject("A").AddComponent<Label>();
        var b = world.CreateObject("B").AddComponent<Panel>();
        var top = world.CreateObject("Top").AddComponent<Image>();
        top.SortOrder = 5;
        var c = world.CreateObject("C").AddComponent<Button>();
        // The image is created before the button but comes last because of its sort order of 5;
        // the other three share the default order and keep the order they were shown in.
        Assert.Equal<UiElement>([a, b, c, top], UiSystem.Of(world).UiElements);
        // Hiding and showing counts as being shown anew, so the label moves behind the button, yet
        // stays ahead of the image with the higher sort order.
        a.SceneObject.SetActive(false);
        a.SceneObject.SetActive(true);
        Assert.Equal<UiElement>([b, c, a, top], UiSystem.Of(world).UiElements);
    }

    [Fact]
    public void Camera_rays_and_screen_points_agree()
    {
        var world = new World();
        var camera = world.CreateObject("Cam").AddComponent<Camera>();
        camera.Transform.Position = new Vector3(1f, 2f, 3f);
        camera.Transform.Rotation = Transform.FromEuler(new Vector3(10f, 30f, 0f));
        var screen = new Vector2(1280f, 720f);
        // Two units right and ten forward in the camera's own axes, so the expected depth is 10
        // whatever the camera's position and rotation.
        var point = camera.Transform.Position + camera.Transform.Right * 2f + camera.Transform.Forward * 10f;
        var onScreen = camera.WorldToScreenPoint(point, screen);
        Assert.True(onScreen.X > 640f, "a point to the camera's right shows right of centre");
        Assert.Equal(10f, onScreen.Z, 3);
        var (origin, direction) = camera.ScreenPointToRay(new Vector2(onScreen.X, onScreen.Y), screen);
        // The distance along the ray to the spot nearest the point; if that spot coincides with
        // the point, the ray passes through it, wherever on the ray its origin lies.
        var along = Vector3.Dot(point - origin, direction);
        Assert.True(Vector3.Distance(origin + direction * along, point) < 1e-3f);
    }
}
