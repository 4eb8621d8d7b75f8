using System.Numerics;
using Ridgeline.Engine.Core;

namespace Ridgeline.Game.EnemyAI.Roster;

/// <summary>
/// One kind of enemy: its name in the summary, the line that announces it, its tuning record and
/// first state, and the look that tells it apart across the field (size, build and colours).
/// </summary>
[CreateAssetMenu(MenuName = "Halcyra/Roster/Enemy Kind")]
public sealed class EnemyKindData : DataAsset, IFieldsChecked
{
    /// <summary>The line shown the first time a run meets the kind.</summary>
    public string Title = "";

    /// <summary>The tuning record its state machine runs on.</summary>
    public AIData AI = null!;

    /// <summary>The state its machine starts in.</summary>
    public BaseState InitialState = null!;

    /// <summary>Height against the walker's.</summary>
    [ValueRange(0.5, 3)]
    public float Height = 1f;

    /// <summary>Breadth against the walker's.</summary>
    [ValueRange(0.5, 3)]
    public float Bulk = 1f;

    /// <summary>Skin colour, red, green, blue from 0 to 1.</summary>
    [ValueRange(0, 1)]
    public Vector3 Skin = new(0.62f, 0.72f, 0.55f);

    /// <summary>Shirt colour: the largest patch seen from afar.</summary>
    [ValueRange(0, 1)]
    public Vector3 Shirt = new(0.55f, 0.16f, 0.13f);

    /// <summary>Trousers colour.</summary>
    [ValueRange(0, 1)]
    public Vector3 Trousers = new(0.20f, 0.18f, 0.17f);

    /// <summary>A hit of this much damage or more staggers it.</summary>
    [ValueRange(0, 100000)]
    public float StaggerDamage = 30f;

    /// <summary>Whether any head shot staggers it, whatever its damage; a heavy kind only flinches at a light one.</summary>
    public bool HeadShotStaggers = true;

    /// <summary>Whether it leads a wave with a bar of its own at the top of the screen.</summary>
    public bool IsBoss;

    /// <inheritdoc />
    public IEnumerable<(string? Field, string Problem)> FieldProblems()
    {
        if (string.IsNullOrWhiteSpace(Title))
            yield return (nameof(Title), "expected a line to announce the kind with, found none");
    }
}
