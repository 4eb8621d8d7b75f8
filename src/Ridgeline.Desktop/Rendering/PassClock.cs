namespace Ridgeline.Desktop.Rendering;

/// <summary>The passes of a drawn frame, in the order they are submitted.</summary>
internal enum RenderPass
{
    Shadow,
    Opaque,
    Sky,
    Water,
    Particles,
    Scale,
}

/// <summary>Hears of each pass as the scene renderer finishes submitting it.</summary>
internal interface IPassClock
{
    void Passed(RenderPass pass);
}
