using Raylib_cs;
using Rl = Raylib_cs.Raylib;

namespace Korvane.Platform.Raylib;

/// <summary>
/// One TTF rasterised at a few pixel sizes; text is drawn from the atlas closest to the size asked
/// for and scaled, which stays sharp where a single atlas would blur or alias.
/// </summary>
internal sealed class RaylibFonts : IDisposable
{
    internal static readonly int[] AtlasSizes = { 16, 24, 32, 48, 64, 96, 128 };

    private readonly Font[] fonts;

    private RaylibFonts(Font[] fonts)
    {
        this.fonts = fonts;
    }

    /// <summary>Printable ASCII and Latin-1, plus the symbols the game's texts use.</summary>
    internal static int[] CodePoints { get; } = BuildCodePoints();

    /// <summary>Loads the font at every atlas size; needs an open window.</summary>
    public static RaylibFonts Load(string path)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(path);
        var fullPath = Path.GetFullPath(path);
        if (!File.Exists(fullPath))
        {
            throw new FileNotFoundException($"The game's font is missing: expected it at '{fullPath}'.", fullPath);
        }

        var fonts = new Font[AtlasSizes.Length];
        for (var i = 0; i < AtlasSizes.Length; i++)
        {
            var font = Rl.LoadFontEx(fullPath, AtlasSizes[i], CodePoints, CodePoints.Length);
            if (!Rl.IsFontValid(font) || font.Texture.Id == Rl.GetFontDefault().Texture.Id)
            {
                throw new InvalidDataException($"Could not load the font '{fullPath}' at {AtlasSizes[i]} px.");
            }

            Rl.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
            fonts[i] = font;
        }

        return new RaylibFonts(fonts);
    }

    /// <summary>The atlas whose size is closest to <paramref name="fontSize"/>.</summary>
    public Font For(float fontSize) => fonts[ClosestAtlas(fontSize)];

    internal static int ClosestAtlas(float fontSize)
    {
        var best = 0;
        for (var i = 1; i < AtlasSizes.Length; i++)
        {
            if (MathF.Abs(AtlasSizes[i] - fontSize) < MathF.Abs(AtlasSizes[best] - fontSize))
            {
                best = i;
            }
        }

        return best;
    }

    public void Dispose()
    {
        foreach (var font in fonts)
        {
            Rl.UnloadFont(font);
        }
    }

    private static int[] BuildCodePoints()
    {
        var points = new List<int>();
        for (var c = 32; c <= 126; c++)
        {
            points.Add(c);
        }

        // 127..159 are control codes with no glyphs.
        for (var c = 160; c <= 255; c++)
        {
            points.Add(c);
        }

        foreach (var symbol in "•—…×→←★")
        {
            if (!points.Contains(symbol))
            {
                points.Add(symbol);
            }
        }

        return points.ToArray();
    }
}
