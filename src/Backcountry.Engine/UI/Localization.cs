using Backcountry.Engine.Platform;

namespace Backcountry.Engine.UI;

/// <summary>
/// Texts by key in the current language — the toolkit's "Language" preference (default "English"). A key missing from
/// the language falls back to English, and a key missing from English shows the key itself; each missing key is
/// logged once. The toolkit ships English and Spanish tables of its common texts; the game adds its own with
/// <see cref="Set"/> or <see cref="AddTable"/>.
/// </summary>
public sealed class Localization
{
    public const string LanguageKey = "Language";
    public const string DefaultLanguage = "English";

    readonly Core.RuntimeCore _runtime;
    readonly Dictionary<string, Dictionary<string, string>> _tables = new(StringComparer.Ordinal);
    readonly HashSet<(string language, string key)> _warned = new();
    readonly Dictionary<string, System.Globalization.NumberFormatInfo> _numberFormats = new(StringComparer.Ordinal);

    internal Localization(Core.RuntimeCore runtime)
    {
        _runtime = runtime;
        AddTable("English", new Dictionary<string, string>
        {
            ["OK"] = "OK", ["CANCEL"] = "Cancel", ["YES"] = "Yes", ["NO"] = "No", ["BACK"] = "Back", ["CLOSE"] = "Close",
            ["PLAY"] = "Play", ["PAUSED"] = "Paused", ["RESUME"] = "Resume", ["RESTART"] = "Restart", ["MENU"] = "Menu",
            ["LOADING"] = "Loading", ["SETTINGS"] = "Settings", ["SOUND"] = "Sound", ["MUSIC"] = "Music",
            ["LANGUAGE"] = "Language", ["CONFIRM"] = "Confirm", ["BUY"] = "Buy", ["NEXT"] = "Next",
            ["NOT_MONEY"] = "Not enough coins", ["SETTING_SAVED"] = "Settings saved",
            ["CONFIRM_PURCHASE"] = "Buy this for {0} coins?", ["WATCH_VIDEO"] = "Watch a video",
            ["ADVERTISEMENT"] = "Advertisement", ["REWARD_IN"] = "Reward in {0}", ["CLOSE_IN"] = "Close in {0}",
            ["SKIP"] = "Skip", ["REWARD_EARNED"] = "Reward earned",
            ["SPEED_UNIT"] = "km/h", ["RESET_HINT"] = "R — reset",
            ["AD_TEST"] = "TEST AD", ["AD_SAMPLE_TITLE"] = "Sample advertisement",
            ["AD_BANNER_TEST"] = "Test ad · Sample banner", ["AD_BANNER"] = "Ad · Sample banner", ["AD_FIRST_NETWORK"] = "First network · {0} · {1}",
            ["AD_SECOND_NETWORK"] = "Second network · placement {0}", ["SKIP_IN"] = "Skip · {0}",
            ["TILT_HINT"] = "TILT TO STEER  (Q / E)",
        });
        AddTable("Spanish", new Dictionary<string, string>
        {
            ["OK"] = "Aceptar", ["CANCEL"] = "Cancelar", ["YES"] = "Sí", ["NO"] = "No", ["BACK"] = "Atrás", ["CLOSE"] = "Cerrar",
            ["PLAY"] = "Jugar", ["PAUSED"] = "Pausa", ["RESUME"] = "Continuar", ["RESTART"] = "Reiniciar", ["MENU"] = "Menú",
            ["LOADING"] = "Cargando", ["SETTINGS"] = "Ajustes", ["SOUND"] = "Sonido", ["MUSIC"] = "Música",
            ["LANGUAGE"] = "Idioma", ["CONFIRM"] = "Confirmar", ["BUY"] = "Comprar", ["NEXT"] = "Siguiente",
            ["NOT_MONEY"] = "No tienes suficientes monedas", ["SETTING_SAVED"] = "Ajustes guardados",
            ["CONFIRM_PURCHASE"] = "¿Comprar por {0} monedas?", ["WATCH_VIDEO"] = "Ver un vídeo",
            ["ADVERTISEMENT"] = "Anuncio", ["REWARD_IN"] = "Premio en {0}", ["CLOSE_IN"] = "Cerrar en {0}",
            ["SKIP"] = "Saltar", ["REWARD_EARNED"] = "Premio conseguido",
            ["SPEED_UNIT"] = "km/h", ["RESET_HINT"] = "R — recolocar",
            ["AD_TEST"] = "ANUNCIO DE PRUEBA", ["AD_SAMPLE_TITLE"] = "Anuncio de muestra",
            ["AD_BANNER_TEST"] = "Prueba · Anuncio de muestra", ["AD_BANNER"] = "Anuncio de muestra", ["AD_FIRST_NETWORK"] = "Primera red · {0} · {1}",
            ["AD_SECOND_NETWORK"] = "Segunda red · espacio {0}", ["SKIP_IN"] = "Saltar · {0}",
            ["TILT_HINT"] = "INCLINA PARA GIRAR  (Q / E)",
        });
    }

    /// <summary>The current language: the "Language" preference; setting it writes the preference.</summary>
    public string Language
    {
        get => _runtime.Prefs.GetString(LanguageKey, DefaultLanguage);
        set => _runtime.Prefs.SetString(LanguageKey, string.IsNullOrEmpty(value) ? DefaultLanguage : value);
    }

    public IReadOnlyCollection<string> Languages => _tables.Keys;

    public void AddTable(string language, IReadOnlyDictionary<string, string> texts)
    {
        foreach (var (k, v) in texts) Set(language, k, v);
    }

    /// <summary>Counts the changes made to the tables, so that a text filled in once can tell it is still current.</summary>
    public int Revision { get; private set; }

    public void Set(string language, string key, string text)
    {
        Revision++;
        if (!_tables.TryGetValue(language, out var table)) _tables[language] = table = new(StringComparer.Ordinal);
        table[key] = text;
    }

    /// <summary>Every text of <paramref name="language"/> by key (empty for a language the game does not ship).</summary>
    public IReadOnlyDictionary<string, string> TextsOf(string language) =>
        _tables.TryGetValue(language, out var table) ? table : new Dictionary<string, string>();

    public bool Exists(string key) => _tables.TryGetValue(Language, out var t) && t.ContainsKey(key);

    /// <summary>The text of <paramref name="key"/> in the current language, else in English, else the key.</summary>
    public string Get(string key)
    {
        string language = Language;
        if (_tables.TryGetValue(language, out var table) && table.TryGetValue(key, out var text)) return text;
        if (_warned.Add((language, key)))
            _runtime.Log.Warning($"Localization key '{key}' is missing from language '{language}'");
        if (language != DefaultLanguage && _tables.TryGetValue(DefaultLanguage, out var english) && english.TryGetValue(key, out var fallback))
            return fallback;
        return key;
    }

    /// <summary>
    /// How numbers are written in <paramref name="language"/>: its group and decimal separators. A language without
    /// one writes them as English does (comma groups, full-stop decimals).
    /// </summary>
    public void SetNumberFormat(string language, System.Globalization.NumberFormatInfo format) =>
        _numberFormats[language] = System.Globalization.NumberFormatInfo.ReadOnly(format);

    /// <summary>The number format of <paramref name="language"/> (see <see cref="SetNumberFormat"/>).</summary>
    public System.Globalization.NumberFormatInfo NumberFormatOf(string language) =>
        _numberFormats.TryGetValue(language, out var f) ? f : System.Globalization.NumberFormatInfo.InvariantInfo;

    /// <summary>The number format of the current language.</summary>
    public System.Globalization.NumberFormatInfo NumberFormat => NumberFormatOf(Language);

    /// <summary>A whole number in the current language: thousands grouped, 0 as "0" ("65,000" / "65.000").</summary>
    public string Number(long value) => FormatNumber(value, NumberFormat);

    /// <summary>A whole number grouped by thousands with <paramref name="format"/>'s separator; 0 shows as "0".</summary>
    public static string FormatNumber(long value, System.Globalization.NumberFormatInfo format) => value.ToString("#,0", format);

    /// <summary>
    /// The text of <paramref name="key"/> with its {0}, {1} … filled in, in the current language's number format:
    /// whole numbers are grouped by thousands, other numbers take its decimal separator, and a <see cref="TextKey"/>
    /// is its own text.
    /// </summary>
    public string Format(string key, params object[] args) => Fill(Get(key), args);

    /// <summary>
    /// A fixed pattern (not a key) with its {0}, {1} … filled in as <see cref="Format"/> fills them — for a text
    /// that is only numbers and signs, such as "+{0}".
    /// </summary>
    public string Fill(string pattern, params object[] args)
    {
        var format = NumberFormat;
        var shown = new object[args.Length];
        for (int i = 0; i < args.Length; i++)
            shown[i] = args[i] switch
            {
                int n => FormatNumber(n, format),
                long n => FormatNumber(n, format),
                TextKey k => Get(k.Key),
                _ => args[i],
            };
        try { return string.Format(format, pattern, shown); }
        catch (FormatException)
        {
            // A table text with a stray brace, or fewer arguments than it asks for: show it unfilled rather than
            // fail every frame it is drawn.
            if (_warned.Add((Language, pattern)))
                _runtime.Log.Warning($"Localization text '{pattern}' cannot be filled with {args.Length} argument(s)");
            return pattern;
        }
    }
}
