using Raylib_cs;

namespace Ridgeline.Desktop.Branding;

/// <summary>Hands the game's icon to the open window, at the sizes title bars and task switchers use.</summary>
internal static class WindowIcon
{
    private static readonly int[] Sizes = [16, 32, IconArt.WindowSize];

    public static unsafe void Apply()
    {
        var pictures = new byte[Sizes.Length][];
        for (var i = 0; i < Sizes.Length; i++)
            pictures[i] = IconArt.Draw(Sizes[i]);
        // The window system copies the pixels, so they only have to stay put during the call.
        fixed (byte* a = pictures[0], b = pictures[1], c = pictures[2])
        {
            var images = stackalloc Image[3];
            images[0] = Picture(a, Sizes[0]);
            images[1] = Picture(b, Sizes[1]);
            images[2] = Picture(c, Sizes[2]);
            Raylib.SetWindowIcons(images, Sizes.Length);
        }
    }

    private static unsafe Image Picture(byte* pixels, int size) =>
        new() { Data = pixels, Width = size, Height = size, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
}
