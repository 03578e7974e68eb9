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

    public void Set(string language, string key, string text)
    {
        if (!_tables.TryGetValue(language, out var table)) _tables[language] = table = new(StringComparer.Ordinal);
        table[key] = text;
    }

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

    /// <summary>The text of <paramref name="key"/> with its {0}, {1} … filled in.</summary>
    public string Format(string key, params object[] args) =>
        string.Format(System.Globalization.CultureInfo.InvariantCulture, Get(key), args);
}
