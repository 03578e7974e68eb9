using System.Globalization;
using Backcountry.Engine.Core;
using Backcountry.Engine.Platform;
using Backcountry.Engine.Rendering;
using Backcountry.Engine.UI;
using Backcountry.Game.Menuflow;
using Backcountry.Game.Persistence;
using Backcountry.Game.Shared;

namespace Backcountry.Game.Garage;

/// <summary>
/// The garage flow's settings window: driving control style, music, sound effects and graphics quality. The
/// control style and the sound switches live in the game database; the control style is also written to the
/// preference "CONTROL" (in its own encoding) for the steering widget, and the quality only to "QUALITY". Opening
/// the panel's scene keeps the screen from sleeping for the rest of the run.
/// </summary>
public sealed class GUISetting : Behaviour
{
    /// <summary>The screen's sleep timeout that never sleeps.</summary>
    public const int NeverSleep = -1;

    /// <summary>Engine quality levels behind the two choices: the menu flow's high and low levels.</summary>
    public const int HighEngineLevel = MainMenu.HighQuality, LowEngineLevel = MainMenu.LowQuality;

    /// <summary>One control style: the database's encoding, the preference's encoding and the log text.</summary>
    public readonly record struct ControlStyle(int Database, int Preference, string LogText);

    /// <summary>Buttons, steering wheel, tilt — in the order of the three style buttons.</summary>
    [ImmutableCache]
    public static readonly IReadOnlyList<ControlStyle> Styles =
    [
        new(0, 2, "Control Buttons"),
        new(1, 0, "Control Direksiyon"),
        new(2, 1, "Control Gyro"),
    ];

    public GameDB? DB;
    public GameObject? SettingWindow;
    public GameObject? border_style01, border_style02, border_style03;
    public GameObject? sfx_border;
    public GameObject? music_border;
    public GameObject? highBorder, lowBorder;
    public bool music;
    public bool sfx;
    /// <summary>Says why a choice was not taken (tilt where the device has no motion sensor).</summary>
    public Shared.ToastView? toast;

    /// <summary>The style buttons' indices of the steering wheel and of tilt.</summary>
    public const int WheelStyle = 1, TiltStyle = 2;

    protected override void Start()
    {
        Runtime.Screen.SleepTimeout = NeverSleep;
        DB = Find(GameDB.ObjectName)?.GetComponent<GameDB>();
        if (DB is null) Log.Error("Settings: no \"DATABASE\" object in the scene; control and sound choices are not stored");
        ReadStored();
    }

    /// <summary>
    /// Opens the window showing what is stored now: the hub's own music and sound switches (or any other screen) may
    /// have changed them since this panel started, and a frame showing the old state would write it back on the
    /// first press.
    /// </summary>
    public void OpenSetting()
    {
        ReadStored();
        SettingWindow?.SetActive(true);
    }

    void ReadStored()
    {
        if (DB is not null)
        {
            int control = DB._GetControlType();
            if (control == TiltStyle && !Runtime.App.HasAccelerometer) ShowStyleFrame(WheelStyle); // driven by the wheel here
            else if (control is >= 0 and <= 2) ShowStyleFrame(control);
            else Log.Warning("Settings: stored control style " + control.ToString(CultureInfo.InvariantCulture) + " is unknown");
            music = DB._GetMusic();
            sfx = DB._GetSFX();
        }
        sfx_border?.SetActive(sfx);
        music_border?.SetActive(music);
        RefreshQuality();
    }

    public void CloseSetting() => SettingWindow?.SetActive(false);

    public void ClickStyle_01() => ChooseStyle(0);

    public void ClickStyle_02() => ChooseStyle(1);

    public void ClickStyle_03() => ChooseStyle(2);

    public void ClickMusic()
    {
        music = !music;
        music_border?.SetActive(music);
        if (DB is not null) DB._SetMusic(music);
    }

    public void ClickSFX()
    {
        sfx = !sfx;
        sfx_border?.SetActive(sfx);
        if (DB is not null) DB._SetSFX(sfx);
    }

    public void ClickHigh()
    {
        PrefKeys.Quality.Write(Runtime.Prefs, 0);
        RefreshQuality();
    }

    public void ClickLow()
    {
        PrefKeys.Quality.Write(Runtime.Prefs, 1);
        RefreshQuality();
    }

    void ChooseStyle(int index)
    {
        if (index == TiltStyle && !Runtime.App.HasAccelerometer)
        {
            // Tilt would leave no on-screen steering on a device that cannot be tilted.
            index = WheelStyle;
            Log.Info("Settings: no motion sensor on this platform; the steering wheel instead of tilt");
            toast?.Show(Runtime.Ui.Localization.Get(Shared.GarageTexts.NoTilt), 3f);
        }
        var style = Styles[index];
        ShowStyleFrame(index);
        if (DB is not null) DB._SetControlType(style.Database);
        PrefKeys.Control.Write(Runtime.Prefs, style.Preference);
        Log.Info(style.LogText);
    }

    void ShowStyleFrame(int index)
    {
        border_style01?.SetActive(index == 0);
        border_style02?.SetActive(index == 1);
        border_style03?.SetActive(index == 2);
    }

    /// <summary>Any non-zero "QUALITY" counts as low; the level is applied at once.</summary>
    void RefreshQuality()
    {
        bool low = PrefKeys.Quality.Read(Runtime.Prefs) != 0;
        highBorder?.SetActive(!low);
        lowBorder?.SetActive(low);
        Runtime.Quality.SetLevel(low ? LowEngineLevel : HighEngineLevel);
    }
}
