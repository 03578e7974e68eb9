using System.Globalization;

namespace Backcountry.Game.Shared;

/// <summary>
/// Every preference key the game reads or writes, with its type and the value a read yields while it is absent.
/// Readers and writers go through these entries so that a key's spelling and default live in one place.
/// Keys are case-sensitive and never deleted by the game.
/// </summary>
public static class PrefKeys
{
    // ---- menu flow ----

    /// <summary>Cash balance of the menu flow. Every reader uses 0 except the main menu's seeding read (<see cref="CashSeed"/>).</summary>
    public static readonly IntPref Cash = new("Cash", 0);

    /// <summary>The main menu reads "Cash" with this default and writes it back, so a fresh install starts with 5000.</summary>
    public const int CashSeed = 5000;

    /// <summary>Current game mode, see <see cref="GameMode"/>.</summary>
    public static readonly IntPref ModeValue = new("ModeValue", 0);

    /// <summary>Chosen level index (0–9) of checkpoint mode and its highest open index.</summary>
    public static readonly IntPref SelectedLevel = new("SelectedLevel", 0);
    public static readonly IntPref UnlockedLevelCheckpoint = new("unlockedlevel", 0);

    /// <summary>Chosen and highest open level index of transport mode.</summary>
    public static readonly IntPref TpSelectedLevel = new("TpSelectedLevel", 0);
    public static readonly IntPref TpUnlockedLevel = new("tpunlockedlevel", 0);

    /// <summary>Chosen and highest open level index of derby mode.</summary>
    public static readonly IntPref DSelectedLevel = new("DSelectedLevel", 0);
    public static readonly IntPref DUnlockedLevel = new("dunlockedlevel", 0);

    /// <summary>Chosen and highest open level index of parking mode.</summary>
    public static readonly IntPref PkSelectedLevel = new("PkSelectedLevel", 0);
    public static readonly IntPref PkUnlockedLevel = new("Pkunlockedlevel", 0);

    /// <summary>Written by the legacy level screen with each index it opens; nothing reads it.</summary>
    public static readonly IntPref LegacyUnlockedLevel = new("UnlockedLevel", 0);

    /// <summary>Index of the chosen (always owned) vehicle of the menu flow.</summary>
    public static readonly IntPref SelectedVehicle = new("SelectedVehicle", 0);

    /// <summary>Ownership of the menu-flow vehicle with this index: "Car" + index, 1 owned, 0 locked.</summary>
    public static IntPref Car(int vehicleIndex) => new("Car" + vehicleIndex.ToString(CultureInfo.InvariantCulture), 0);

    /// <summary>1 opens the transport, derby and stunt buttons of the mode screen.</summary>
    public static readonly IntPref Mode3 = new("mode3", 0);
    public static readonly IntPref Mode4 = new("mode4", 0);
    public static readonly IntPref Mode5 = new("mode5", 0);

    /// <summary>Main-menu graphics quality: 1 low, 3 medium, 4 high; 0 leaves the engine's level alone.</summary>
    public static readonly IntPref QualitySetting = new("qualitysetting", 0);

    /// <summary>Main-menu sound: <see cref="SoundOn"/> or <see cref="SoundOff"/>; other values leave the listener alone.</summary>
    public static readonly IntPref Sound = new("sound", 0);
    public const int SoundOn = 9, SoundOff = 8;

    /// <summary>Environment of the menu-flow levels: 1 snow, anything else forest.</summary>
    public static readonly IntPref Env = new("env", 0);
    public const int EnvSnow = 1, EnvForest = 2;

    /// <summary>Launch counter, raised by the start-up scene and by the rating prompt's answer.</summary>
    public static readonly IntPref OC = new("OC", 0);

    /// <summary>1 once the player accepted the privacy-policy panel.</summary>
    public static readonly IntPref PolicyAgreed = new("PolicyAgreed", 0);

    /// <summary>
    /// End time of a countdown under the key a timed-unlock or retry-timer component names: the date-time's binary
    /// form as signed decimal text; "0" (the default) means no stored end.
    /// </summary>
    public static TextPref Timer(string timerKey) => new(timerKey, "0");

    // ---- keys owned by the database, the garage flow and the online services ----

    /// <summary>Set to 1 whenever the database component wakes; nothing reads it.</summary>
    public static readonly IntPref DbVersionMark = new("DB_V", 0);

    /// <summary>Stored database content version.</summary>
    public static readonly IntPref CloudVersion = new("C_V", 0);

    /// <summary>Vehicle shown first in the garage hub; the default is the hub's scene value.</summary>
    public static readonly IntPref DefaultCar = new("DEFCAR", 0);

    /// <summary>1 after the first visit of the garage hub.</summary>
    public static readonly IntPref FirstVisit = new("FIN", 0);

    /// <summary>Garage orbit camera angles (defaults are the camera's scene values) and distance.</summary>
    public static readonly FloatPref CameraAngleX = new("XAIX", 0f);
    public static readonly FloatPref CameraAngleY = new("YAIX", 0f);
    public static readonly FloatPref CameraDistance = new("DISTANCE", 0f);

    // ---- both flows ----

    /// <summary>Music volume 0–1 of the settings' slider (the music switches still turn it off altogether).</summary>
    public static readonly FloatPref MusicVolume = new("MusicVolume", 1f);

    /// <summary>Sound-effects volume 0–1 of the settings' slider: engines, tyres, crashes, jingles and clicks.</summary>
    public static readonly FloatPref SfxVolume = new("SfxVolume", 1f);

    /// <summary>Index of the chosen in-level camera.</summary>
    public static readonly IntPref Camera = new("CAM", 0);

    /// <summary>Index of the chosen driving camera of the garage-flow levels (chase, far chase, bonnet, orbit).</summary>
    public static readonly IntPref DriveCamera = new("DRIVECAM", 0);

    /// <summary>1 draws the heads-up colours of both flows from the colour-blind-safe palette, with shapes beside the hues.</summary>
    public static readonly IntPref ColorSafe = new("COLORSAFE", 0);

    /// <summary>1 enables the tilt camera; nothing writes it.</summary>
    public static readonly IntPref ScreenTilt = new("SCREENTILT", 1);

    /// <summary>Garage-flow driving widget: 0 steering wheel, 1 tilt, 2 left and right buttons.</summary>
    public static readonly IntPref Control = new("CONTROL", 0);

    /// <summary>Garage-flow quality toggle, 0 or 1.</summary>
    public static readonly IntPref Quality = new("QUALITY", 0);

    /// <summary>Steering widget placement flag (0 clears it) and wheel size 1–3.</summary>
    public static readonly IntPref Anchor = new("ANCHOR", 0);
    public static readonly IntPref WheelSize = new("WSIZE", 2);

    /// <summary>Paint colour index of a vehicle: its scene-object name + "_Color"; the default is the palette's.</summary>
    public static IntPref PaintColor(string vehicleObjectName, int paletteDefault) => new(vehicleObjectName + "_Color", paletteDefault);

    /// <summary>Wheel and suspension tuning of a vehicle: its tuning key + the value's suffix; defaults are the vehicle's.</summary>
    public static FloatPref WheelRadius(string tuningKey, float vehicleDefault) => new(tuningKey + "wheelRadius", vehicleDefault);
    public static FloatPref SpringLength(string tuningKey, float vehicleDefault) => new(tuningKey + "springLength", vehicleDefault);
    public static FloatPref SpringStrength(string tuningKey, float vehicleDefault) => new(tuningKey + "springStrength", vehicleDefault);
    public static FloatPref WheelOffset(string tuningKey, float vehicleDefault) => new(tuningKey + "wheelOfset", vehicleDefault);

    /// <summary>"true" once the install has been reported.</summary>
    public static readonly TextPref InstallReported = new("INSTALLx1", "");

    /// <summary>Country name and code from the geolocation lookup.</summary>
    public static readonly TextPref Country = new("LCT", "NOLOC");
    public static readonly TextPref CountryCode = new("CCODE", "NOLOC");

    /// <summary>Update-notice show counter.</summary>
    public static readonly IntPref UpdateNoticeCounter = new("UPDTv2", 2);

    /// <summary>1 once the rate-for-coins button has been used.</summary>
    public static readonly IntPref RatedForCoins = new("RTUS", 0);

    // ---- keys of the widget toolkit (the game never writes them) ----

    public static readonly TextPref Language = new("Language", "English");
    public static readonly FloatPref InterfaceSoundVolume = new("Sound", 1f);
    /// <summary>Text scale of every label, 1–1.5 (the settings of both flows offer 100, 125 and 150 %).</summary>
    public static readonly FloatPref TextScale = new(Engine.UI.UiSystem.TextScaleKey, Engine.UI.UiSystem.MinTextScale);
}

/// <summary>Values of "ModeValue".</summary>
public static class GameMode
{
    public const int None = 0, Checkpoint = 1, Free = 2, Transport = 3, Derby = 4, FreeDriveMap = 5, Parking = 6;
}
