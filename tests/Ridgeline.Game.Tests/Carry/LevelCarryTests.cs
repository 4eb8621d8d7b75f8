using System.Numerics;
using Halcyra;
using Ridgeline.Engine.Core;
using Ridgeline.Engine.Inputs;
using Xunit.Abstractions;

namespace Ridgeline.Game.Tests.Carry;

public class LevelCarryTests(ITestOutputHelper output)
{
    [Fact]
    public void Debug_walk()
    {
        using var g = new GameWorld(seed: 1);
        var keys = new ScriptedInputBackend().SetScreenSize(new Vector2(1280f, 720f));
        Input.Of(g.World).Backend = keys;
        g.Open("Level").WithUndyingPlayer();
        var c = g.Player.GetComponent<PlayerController>()!;
        void Hold(KeyCode k, int frames) { keys.Press(k); g.Step(frames); keys.Release(k); g.Step(); }
        void Tap(KeyCode k) { keys.Press(k); g.Step(); keys.Release(k); }
        void Say(string what) => output.WriteLine($"{what}: pos {g.Player.Transform.Position} item {(c.currentPickUpItem != null ? c.currentPickUpItem.Name : "-")} hand {(c.currentEquipedWeapon != null ? c.currentEquipedWeapon.SceneObject.Name : "-")} carried {string.Join(",", Ridgeline.Content.WeaponSummary.Carried(c))} health {g.PlayerHealth.CurrrentHealth} switching {c.isSwitching}");
        g.Step(2);
        Say("start");
        Hold(KeyCode.W, 40);
        Say("walked");
        Tap(KeyCode.E);
        g.Step(80);
        Say("took");
        Hold(KeyCode.A, 40);
        Say("walked left");
        Tap(KeyCode.E);
        g.Step(80);
        Say("took 2");
        Tap(KeyCode.Alpha2);
        g.Step(20);
        Say("mid switch");
        g.Step(80);
        Say("switched");
        Tap(KeyCode.Alpha1);
        g.Step(100);
        Say("switched back");
        Hold(KeyCode.D, 70);
        g.Step(20);
        Say("walked right");
        Tap(KeyCode.E);
        g.Step(80);
        Say("took 3");
        for (var i = 0; i < 8; i++)
        {
            foreach (var w in Ridgeline.Content.WeaponSummary.Dropped(g.World))
                output.WriteLine($"dropped {w.SceneObject.Name} at {w.Transform.Position} v {w.GetComponent<Ridgeline.Engine.Dynamics.RigidBody>()!.Velocity}");
            g.Step(10);
        }
        foreach (var w in Ridgeline.Content.WeaponSummary.Dropped(g.World))
            output.WriteLine($"dropped {w.SceneObject.Name} at {w.Transform.Position}");
        foreach (var e in g.Enemies())
            output.WriteLine($"enemy at {e.Transform.Position}");
    }
}
