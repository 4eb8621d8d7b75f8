using Ridgeline.Engine.Core;
using Ridgeline.Engine.Devices;
using Ridgeline.Engine.Storage;
using Ridgeline.Engine.UI;

/// <summary>Applies the quality level the player chose last and lets the player change it with a dropdown.</summary>
public class GraphicsController : Behaviour
{
    [Header("Graphics Dropdown")]
    public Dropdown? qualityDropdown;

    protected override void Awake()
    {
        var level = World.Store.GetInt("QualityLevel", World.Device.QualityLevel);
        World.Device.SetQualityLevel(level, applyExpensiveChanges: false);
        ShowLevel(level);
    }

    protected override void OnEnable() => ShowLevel(World.Store.GetInt("QualityLevel", World.Device.QualityLevel));

    protected override void Start()
    {
        if (qualityDropdown != null)
            qualityDropdown.ValueChanged += ChangeQualityLevel;
    }

    /// <summary>Applies the picked level and keeps it for the next run.</summary>
    public void ChangeQualityLevel(int index)
    {
        World.Device.SetQualityLevel(index, applyExpensiveChanges: false);
        World.Store.SetInt("QualityLevel", index);
        World.Store.Flush();
    }

    protected override void OnDestroy()
    {
        if (qualityDropdown != null)
            qualityDropdown.ValueChanged -= ChangeQualityLevel;
    }

    private void ShowLevel(int level)
    {
        if (qualityDropdown == null)
            return;
        qualityDropdown.Value = level;
        qualityDropdown.RefreshShownValue();
    }
}
