using System.Numerics;
using Ridgeline.Content.Outdoors;
using Ridgeline.Engine.Core;

namespace Ridgeline.Content.Scenes;

/// <summary>Circles the menu's camera slowly around the spawn area.</summary>
public sealed class MenuCameraDrift : Behaviour
{
    /// <summary>Degrees per second around the centre.</summary>
    public float Speed = 3f;

    /// <summary>Distance from the centre.</summary>
    public float Radius = 46f;

    /// <summary>Height above sea level.</summary>
    public float Height = 22f;

    /// <summary>The point circled and looked at.</summary>
    public Vector3 Centre = new(0f, OutdoorWorld.SpawnAreaHeight, 18f);

    private float _angle;

    /// <inheritdoc />
    protected override void Start() => Place();

    /// <inheritdoc />
    protected override void Update()
    {
        _angle += Speed * Time.DeltaTime;
        Place();
    }

    private void Place()
    {
        var a = _angle * (MathF.PI / 180f);
        Transform.Position = Centre + new Vector3(MathF.Sin(a) * Radius, Height, -MathF.Cos(a) * Radius);
        Transform.LookAt(Centre + new Vector3(0f, 2f, 0f));
    }
}
