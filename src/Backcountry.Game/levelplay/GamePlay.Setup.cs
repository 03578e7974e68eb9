using System.Globalization;
using Backcountry.Engine.Audio;
using Backcountry.Engine.Core;
using Backcountry.Engine.Input;
using Backcountry.Engine.Physics;
using Backcountry.Engine.Platform;
using Backcountry.Engine.Platform.Ads;
using Backcountry.Engine.UI;
using Backcountry.Engine.Vehicles;
using Backcountry.Game.Loading;
using Backcountry.Game.Shared;

namespace Backcountry.Game.Levelplay;

// Scene start, the countdown, pause and resume, steering input, brake, reset and refuel.
public sealed partial class GamePlay
{
    /// <summary>Drag of the chosen vehicle's body while the brake button is held, and after it is released.</summary>
    public const float BrakeDrag = 1f, RollingDrag = 0.05f;

    /// <summary>Game seconds between the delayed-refill button and the refill.</summary>
    public const float DelayedRefillSeconds = 5f;

    int _cashShown = MenuLoading.NothingShown;

    /// <summary>Seconds left on the countdown (what the display shows is this plus one, floored).</summary>
    public float TimeRemaining => timeRemaining;

    /// <summary>The chosen vehicle index and the level index the set-up used.</summary>
    public int ChosenVehicle => carnum;
    public int LevelIndex => levelnum;

    protected override void Start()
    {
        var prefs = Runtime.Prefs;
        ApplySound();
        Time.TimeScale = 1;
        audiosourcegameplay?.Play();

        int mode = PrefKeys.ModeValue.Read(prefs);
        timerIsRunning = mode != GameMode.Free;

        carnum = ChosenVehicleIndex();
        var car = Entry(Cars, carnum, nameof(Cars));
        car?.SetActive(true);
        if (cam is not null && car?.GetComponent<VehicleController>() is { } controller) cam.target = controller;

        SetUpMode(mode);
    }

    /// <summary>The mode's level, its start point, its intro camera and the heads-up display, in the mode's branch order.</summary>
    void SetUpMode(int mode)
    {
        var prefs = Runtime.Prefs;
        if (mode == GameMode.Checkpoint)
        {
            int n = LevelOf(PrefKeys.SelectedLevel, ChkPLevels.Length);
            Log.Info("CheckPointMode");
            Entry(ChkPLevels, n, nameof(ChkPLevels))?.SetActive(true);
            Entry(Arrow, carnum, nameof(Arrow))?.SetActive(true);
            var level = Entry(_checpointsLevels, n, nameof(_checpointsLevels));
            level?.CheckpointsParent?.SetActive(true);
            var open = level is null ? null : Entry(level.checkpoints, x, "checkpoints");
            open?.SetActive(true);
            _arrow = Runtime.FindObjectOfType<Levelplay.Arrow>();
            if (_arrow is not null && open is not null) _arrow.endpoint = open.Transform;
            IntroCamera(mode);
            PlaceAt(Entry(ChkPVLvlPosition, n, nameof(ChkPVLvlPosition)));
            timeRemaining = n < ChkPtime.Length ? ChkPtime[n] : 0;
            levelnum = n;
            ShowLevelNumber(n);
            Timer?.SetActive(true);
        }
        if (mode == GameMode.Parking)
        {
            int n = LevelOf(PrefKeys.PkSelectedLevel, ParkModelvls.Length);
            Log.Info("ParkMode");
            Log.Info("Levelno is " + n.ToString(CultureInfo.InvariantCulture));
            Entry(ParkModelvls, n, nameof(ParkModelvls))?.SetActive(true);
            foreach (var piece in new[] { PC, PC1, PC2, PC3, PC4, PC6 }) piece?.SetActive(true);
            IntroCamera(mode);
            PlaceAt(Entry(ParkModeLvlPstn, n, nameof(ParkModeLvlPstn)));
            timerIsRunning = false;
            levelnum = n;
            ShowLevelNumber(n);
        }
        else if (mode == GameMode.Free)
        {
            Log.Info("FreeMode");
            FreeMode?.SetActive(true);
            FuelBar?.SetActive(true);
            IntroCamera(mode);
            PlaceAt(Entry(ChkPVLvlPosition, Runtime.Random.Next(1, 10), nameof(ChkPVLvlPosition)));
            timerIsRunning = false;
        }
        if (mode == GameMode.Transport)
        {
            int n = LevelOf(PrefKeys.TpSelectedLevel, TransportationLevels.Length);
            Log.Info("Transportation Mode");
            Entry(TransportationLevels, n, nameof(TransportationLevels))?.SetActive(true);
            Entry(Trolly, carnum, nameof(Trolly))?.SetActive(true);
            Entry(Arrow, carnum, nameof(Arrow))?.SetActive(true);
            PlaceAt(Entry(TransportatnPstn, n, nameof(TransportatnPstn)));
            timerIsRunning = false;
            levelnum = n;
            ShowLevelNumber(n);
        }
        else if (mode == GameMode.Derby)
        {
            int n = LevelOf(PrefKeys.DSelectedLevel, DestrctnLvls.Length);
            Log.Info("DestrctnLvls Mode");
            Entry(DestrctnLvls, n, nameof(DestrctnLvls))?.SetActive(true);
            MiniMap?.SetActive(true);
            foreach (var piece in new[] { Power1, Power2, Power3, Power4, Power5, Power7, c1, c2, c3, c4 }) piece?.SetActive(true);
            PlaceAt(Entry(DstrctnLvlPosition, n, nameof(DstrctnLvlPosition)));
            timerIsRunning = false;
            levelnum = n;
            ShowLevelNumber(n);
        }
    }

    /// <summary>The mode's intro fly-over instead of the driving camera and controls, until the intro ends.</summary>
    void IntroCamera(int mode)
    {
        var intro = mode switch
        {
            GameMode.Free => freeModeAnimCam,
            GameMode.Parking => ParkModeCam,
            GameMode.Checkpoint => Entry(ChkpAnimCam, LevelOf(PrefKeys.SelectedLevel, ChkPLevels.Length), nameof(ChkpAnimCam)),
            _ => null,
        };
        intro?.SetActive(true);
        Drive_Cam?.SetActive(false);
        drive_canvas?.SetActive(false);
    }

    void ShowLevelNumber(int n)
    {
        if (lvltxt is not null) lvltxt.Text = (n + 1).ToString(CultureInfo.InvariantCulture);
        LevelNum?.SetActive(true);
    }

    /// <summary>Moves the chosen vehicle to the start point: its world position first, then its world rotation.</summary>
    void PlaceAt(Transform? start)
    {
        var car = Entry(Cars, carnum, nameof(Cars));
        if (start is null || car is null) return;
        car.Transform.Position = start.Position;
        car.Transform.Rotation = start.Rotation;
    }

    int _countdownShown = int.MinValue;

    protected override void Update()
    {
        MenuLoading.ShowCash(Coins, Runtime.Prefs, ref _cashShown);
        // Escape and the pause control pause and resume, as the pause button and the panel's resume do (not behind a
        // result panel or an ad).
        if ((Runtime.Input.BackPressed || Runtime.Input.GetActionDown(Engine.Input.InputAction.Pause)) && !Runtime.Ads.IsOverlayShowing
            && !(LvlCmplt?.ActiveSelf ?? false) && !(LvlFailed?.ActiveSelf ?? false))
        {
            if (PauseDialogue?.ActiveSelf ?? false) Resume();
            else onClickPause();
        }
        if (!timerIsRunning) return;
        if (timeRemaining > 0)
        {
            timeRemaining -= Time.DeltaTime;
            // The text is made only when the whole second shown changes (no allocation in the other frames).
            int shown = (int)MathF.Floor(timeRemaining + 1);
            if (timeText is not null && shown != _countdownShown)
            {
                // The last five seconds beep (not the first frame's text).
                if (shown is > 0 and <= 5 && _countdownShown != int.MinValue) GameSounds.Beep(Runtime);
                _countdownShown = shown;
                timeText.Text = CountdownText(timeRemaining);
            }
        }
        else
        {
            timeRemaining = 0;
            Lvlfailed();
            timerIsRunning = false;
        }
    }

    /// <summary>The countdown as "mm:ss" of the seconds left plus one, so it reads 00:01 in its last second and never 00:00 before the end.</summary>
    public static string CountdownText(float secondsLeft)
    {
        float t = secondsLeft + 1;
        int minutes = (int)MathF.Floor(t / 60);
        int seconds = (int)MathF.Floor(t % 60);
        return string.Format(CultureInfo.InvariantCulture, "{0:00}:{1:00}", minutes, seconds);
    }

    // ---- pause and steering input ----

    /// <summary>Pause button: an interstitial, the game stopped, the pause panel, the sound held.</summary>
    public void onClickPause()
    {
        AdUi?.SetActive(true);
        AdCalls.instance?.ShowInterstitialFirstSecond();
        Time.TimeScale = 0;
        PauseDialogue?.SetActive(true);
        Runtime.Audio.ListenerPaused = true;
    }

    /// <summary>Resume button of the pause panel.</summary>
    public void Resume()
    {
        Time.TimeScale = 1;
        PauseDialogue?.SetActive(false);
        Runtime.Audio.ListenerPaused = false;
    }

    public void stering_controller() => ChooseSteering(SteeringInput.Wheel);
    public void tilt_controller() => ChooseSteering(SteeringInput.Tilt);
    public void arrow_controller() => ChooseSteering(SteeringInput.Buttons);

    void ChooseSteering(SteeringInput input)
    {
        if (input == SteeringInput.Tilt && !Runtime.App.HasAccelerometer)
        {
            // Tilt would hide every on-screen steering control on a device that cannot be tilted.
            input = SteeringInput.Wheel;
            Log.Info("Steering: no motion sensor on this platform; the steering wheel instead of tilt");
            Notice?.Show(Runtime.Ui.Localization.Get(Shared.LevelTexts.NoTilt), 3f);
        }
        VehicleInputSettings.For(Runtime).SetSteeringMode(input);
        Resume();
    }

    // ---- brake, reset, fuel ----

    public void ApplyBrake() => SetDrag(BrakeDrag);
    public void ReleaseBrake() => SetDrag(RollingDrag);

    void SetDrag(float drag)
    {
        if (Entry(Cars, carnum, nameof(Cars))?.GetComponent<Rigidbody>() is { } body) body.Drag = drag;
    }

    /// <summary>Reset button: the vehicle is set upright where it stands (by its recovery, as the R key does, when it has one).</summary>
    public void Respawn()
    {
        cntrlV3 = PlayerController();
        if (cntrlV3 is null) return;
        if (cntrlV3.GetComponent<VehicleRecovery>() is { } recovery)
        {
            recovery.Recover(RecoveryCause.Asked);
            return;
        }
        cntrlV3.respawn = true;
        cntrlV3.ResetCar();
    }

    /// <summary>After a fall into water: the vehicle jumps to one of the start points 1 to 9, whatever the mode.</summary>
    public void ResetCar()
    {
        int r = Runtime.Random.Next(1, 10);
        var start = Entry(ChkPVLvlPosition, r, nameof(ChkPVLvlPosition));
        var car = Entry(Cars, carnum, nameof(Cars));
        if (start is null || car is null) return;
        Log.Info("ResetCar: start point " + r.ToString(CultureInfo.InvariantCulture));
        car.Transform.Position = start.Position;
        car.Transform.Rotation = start.Rotation;
    }

    /// <summary>The tank ran dry: the out-of-fuel notice.</summary>
    public void Fuelnotice()
    {
        // Once per empty tank: the notice stays up until the refill.
        if (FuelNotice is { ActiveSelf: false }) GameSounds.Play(Runtime, Runtime.Audio.Clips.FuelOut, 0.9f);
        FuelNotice?.SetActive(true);
    }

    /// <summary>Refill button: a full tank, the engine started, the notice closed.</summary>
    public void refilling()
    {
        var controller = PlayerController();
        if (controller is not null)
        {
            controller.FuelTank = VehicleController.FullTank;
            controller.StartEngine();
        }
        FuelNotice?.SetActive(false);
    }

    /// <summary>
    /// Delayed-refill button: the notice closes and the tank is filled <see cref="DelayedRefillSeconds"/> of game time
    /// later, as by the refill button; pressing it again while a refill is due changes nothing.
    /// </summary>
    public void DelayFill()
    {
        FuelNotice?.SetActive(false);
        if (!IsInvoking(FuelRefill)) Invoke(FuelRefill, DelayedRefillSeconds);
    }

    void FuelRefill() => refilling();

    /// <summary>
    /// The chosen vehicle's controller. Several vehicles of a level have controllers (the derby's opponents), so the
    /// player's is taken from the chosen vehicle rather than from the first one found.
    /// </summary>
    VehicleController? PlayerController() =>
        Entry(Cars, carnum, nameof(Cars))?.GetComponent<VehicleController>() ?? Runtime.FindObjectOfType<VehicleController>();

    // ---- stored values ----

    void ApplySound()
    {
        int sound = PrefKeys.Sound.Read(Runtime.Prefs);
        if (sound == PrefKeys.SoundOn) Runtime.Audio.ListenerPaused = false;
        else if (sound == PrefKeys.SoundOff) Runtime.Audio.ListenerPaused = true;
    }

    /// <summary>"SelectedVehicle", brought into the scene's vehicle list (logged when it was outside).</summary>
    int ChosenVehicleIndex()
    {
        int stored = PrefKeys.SelectedVehicle.Read(Runtime.Prefs);
        if (Cars.Length == 0 || (stored >= 0 && stored < Cars.Length)) return stored;
        int clamped = Math.Clamp(stored, 0, Cars.Length - 1);
        Log.Warning($"SelectedVehicle is {stored}, not a vehicle of this scene; using {clamped}");
        return clamped;
    }

    /// <summary>An entry of a scene array, or null (logged) when the scene holds fewer.</summary>
    T? Entry<T>(T[] array, int index, string name) where T : class
    {
        if (array is not null && index >= 0 && index < array.Length) return array[index];
        Log.Warning($"GamePlay: {name} has no entry {index}");
        return null;
    }
}
