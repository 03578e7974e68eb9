using System.Globalization;
using Backcountry.Engine.Core;
using Backcountry.Engine.UI;
using Backcountry.Game.Content.Kits;
using Backcountry.Game.Persistence;

namespace Backcountry.Game.Menuflow;

/// <summary>
/// Stands in for the level scene until it is built: shows what the menu flow chose — the mode, the level (the mode's
/// selected-level key + 1; none in free mode) and the vehicle, with its model — and leads back to the main menu.
/// </summary>
public sealed class LevelPreview : Behaviour
{
    public UiLabel? ModeText;
    public UiLabel? LevelText;
    public UiLabel? VehicleText;
    /// <summary>The display models by vehicle index, and their names.</summary>
    public GameObject?[] Cars = [];
    public string[] CarNames = [];

    protected override void Start()
    {
        var prefs = Runtime.Prefs;
        var loc = Runtime.Ui.Localization;
        int mode = PrefKeys.ModeValue.Read(prefs);
        var (modeKey, levelKey) = Mode(mode);
        if (ModeText is not null) ModeText.Text = loc.Get(modeKey);
        if (LevelText is not null)
        {
            LevelText.Text = levelKey is { } key
                ? loc.Format(MenuTexts.Level, (key.Read(prefs) + 1L).ToString(CultureInfo.InvariantCulture))
                : loc.Get(mode == GameMode.Free ? VehicleTexts.AllLevels : VehicleTexts.NoMode);
        }

        int stored = PrefKeys.SelectedVehicle.Read(prefs);
        int vehicle = stored >= 0 && stored < Cars.Length ? stored : 0;
        if (vehicle != stored) Log.Warning($"SelectedVehicle {stored} is not a vehicle of this preview; showing vehicle 0");
        for (int k = 0; k < Cars.Length; k++) Cars[k]?.SetActive(k == vehicle);
        if (VehicleText is not null) VehicleText.Text = vehicle < CarNames.Length ? CarNames[vehicle] : "";
    }

    /// <summary>Back to the main menu at once.</summary>
    public void Menu() => Runtime.Scenes.Load(MenuScenes.MainMenu);

    static (string modeKey, IntPref? levelKey) Mode(int mode) => mode switch
    {
        GameMode.Checkpoint => (MenuTexts.Checkpoint, PrefKeys.SelectedLevel),
        GameMode.Free => (MenuTexts.FreeMode, null),
        GameMode.Transport => (MenuTexts.Transport, PrefKeys.TpSelectedLevel),
        GameMode.Derby => (MenuTexts.Derby, PrefKeys.DSelectedLevel),
        GameMode.Parking => (MenuTexts.Parking, PrefKeys.PkSelectedLevel),
        _ => (VehicleTexts.NoMode, null),
    };
}
