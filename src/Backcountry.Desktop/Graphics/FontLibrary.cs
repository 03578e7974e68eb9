using Backcountry.Engine.Core;
using Backcountry.Engine.UI;
using FontStashSharp;

namespace Backcountry.Desktop.Graphics;

/// <summary>
/// The UI's three fonts — "regular", "bold" and "display" — loaded from the TTF/OTF files shipped in
/// <c>assets/fonts</c> beside the executable, and the text measurer the UI lays out with. Any other font name
/// draws in "regular". Sizes are rounded to whole pixels so that resizing the window does not grow the glyph
/// caches without end.
/// </summary>
sealed class FontLibrary : ITextMeasurer, IDisposable
{
    public const string Regular = "regular", Bold = "bold", Display = "display";

    static readonly (string name, string[] files)[] Faces =
    [
        (Regular, ["DejaVuSans.ttf"]),
        (Bold, ["DejaVuSans-Bold.ttf", "DejaVuSans.ttf"]),
        (Display, ["BebasNeue-Bold.otf", "DejaVuSans-Bold.ttf", "DejaVuSans.ttf"]),
    ];

    readonly Dictionary<string, FontSystem> _systems = new(StringComparer.Ordinal);
    readonly EstimatedTextMeasurer _estimate = new();

    FontLibrary() { }

    /// <summary>Folder the fonts are read from.</summary>
    public static string FontFolder => Path.Combine(AppContext.BaseDirectory, "assets", "fonts");

    public bool HasFonts => _systems.Count > 0;

    /// <summary>Loads whatever fonts are present; a missing or unreadable file is logged and its face falls back.</summary>
    public static FontLibrary Load(Log log)
    {
        var library = new FontLibrary();
        foreach (var (name, files) in Faces)
        {
            foreach (var file in files)
            {
                string path = Path.Combine(FontFolder, file);
                if (!File.Exists(path)) continue;
                try
                {
                    var system = new FontSystem(new FontSystemSettings { PremultiplyAlpha = true });
                    system.AddFont(File.ReadAllBytes(path));
                    library._systems[name] = system;
                    break;
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidOperationException or ArgumentException)
                {
                    log.Error($"Font {path} cannot be loaded: {e.Message}");
                }
            }
            if (!library._systems.ContainsKey(name))
                log.Error($"No font file for the \"{name}\" face in {FontFolder}; text in it is not drawn.");
        }
        return library;
    }

    /// <summary>The font for a face and pixel size, or null when no font file could be loaded.</summary>
    public SpriteFontBase? Get(string? face, float size)
    {
        if (!_systems.TryGetValue(face ?? Regular, out var system) && !_systems.TryGetValue(Regular, out system))
        {
            if (_systems.Count == 0) return null;
            foreach (var any in _systems.Values) { system = any; break; }
        }
        return system!.GetFont(RoundSize(size));
    }

    public static float RoundSize(float size) => float.IsFinite(size) ? Math.Clamp(MathF.Round(size), 4f, 400f) : 16f;

    public System.Numerics.Vector2 Measure(string text, float fontSize, string font)
    {
        var f = Get(font, fontSize);
        if (f is null) return _estimate.Measure(text, fontSize, font);
        if (string.IsNullOrEmpty(text)) return new System.Numerics.Vector2(0, f.LineHeight);
        var size = f.MeasureString(text);
        return new System.Numerics.Vector2(size.X, f.LineHeight);
    }

    public void Dispose()
    {
        foreach (var s in _systems.Values) s.Dispose();
        _systems.Clear();
    }
}
