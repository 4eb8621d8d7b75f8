using Raylib_cs;

namespace Ridgeline.Desktop.Ui;

/// <summary>The regular and bold faces the game's texts are drawn in, loaded once per renderer.</summary>
internal sealed unsafe class Fonts : IDisposable
{
    private const int BaseSize = 64;
    private readonly bool _owned;

    private Fonts(Font regular, Font bold, bool owned)
    {
        Regular = regular;
        Bold = bold;
        _owned = owned;
    }

    public Font Regular { get; }

    /// <summary>The bold face, or the regular one when the folder has none.</summary>
    public Font Bold { get; }

    /// <summary>The DejaVu faces from <paramref name="directory"/>, or raylib's built-in font (with a note, when asked) when they are missing.</summary>
    public static Fonts Load(string directory, bool reportMissing)
    {
        var regular = Path.Combine(directory, "DejaVuSans.ttf");
        var bold = Path.Combine(directory, "DejaVuSans-Bold.ttf");
        if (!File.Exists(regular))
        {
            if (reportMissing)
                Console.Error.WriteLine($"Font not found at {regular}; using raylib's built-in font.");
            var builtIn = Raylib.GetFontDefault();
            return new Fonts(builtIn, builtIn, owned: false);
        }
        var r = Raylib.LoadFontEx(regular, BaseSize, null, 0);
        var b = File.Exists(bold) ? Raylib.LoadFontEx(bold, BaseSize, null, 0) : r;
        Raylib.SetTextureFilter(r.Texture, TextureFilter.Bilinear);
        Raylib.SetTextureFilter(b.Texture, TextureFilter.Bilinear);
        return new Fonts(r, b, owned: true);
    }

    public void Dispose()
    {
        if (!_owned)
            return;
        Raylib.UnloadFont(Regular);
        if (Bold.Texture.Id != Regular.Texture.Id)
            Raylib.UnloadFont(Bold);
    }
}
