using Ridgeline.Engine.Core;
using Ridgeline.Engine.UI;

namespace Ridgeline.Content.Scenes;

/// <summary>Brings a scene out of black: the panel's cover thins to nothing, then the panel goes.</summary>
public sealed class FadeIn : Behaviour
{
    /// <summary>Seconds from black to clear.</summary>
    public float Seconds = 0.6f;

    private float _elapsed;

    /// <inheritdoc />
    protected override void Update()
    {
        var panel = GetComponent<Panel>();
        if (panel == null)
            return;
        _elapsed += Time.DeltaTime;
        var a = Seconds > 0f ? 1f - _elapsed / Seconds : 0f;
        if (a <= 0f)
        {
            SceneObject.SetActive(false);
            return;
        }
        var c = panel.Color;
        panel.Color = new Color(c.R, c.G, c.B, a);
    }
}
