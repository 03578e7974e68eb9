using System.Numerics;
using Backcountry.Engine.Core;
using Backcountry.Engine.Input;
using Backcountry.Engine.Platform;
using Backcountry.Engine.UI;
using Backcountry.Game.Shared;

namespace Backcountry.Game.Missions;

/// <summary>
/// The garage-flow levels' on-screen driving widget in the control style of the settings ("CONTROL": 0 steering
/// wheel, 1 tilt, 2 left and right buttons), with gas and brake pedals and a reverse-gear button. It turns the wheel
/// picture with the finger and springs it back on release, lights the pressed pedals and keeps its own steering,
/// pedal and gear values. The vehicle's controller reads only the input rig, so the widget also writes its state
/// there every frame: "Horizontal" from its steering, "Vertical" from the gas pedal (backwards in reverse gear) and
/// the button "Space" from the brake pedal. The keyboard and a gamepad feed the same rig beside it.
/// </summary>
public sealed class direksiyon_v1 : Behaviour
{
    /// <summary>Hit-test results of <see cref="TouchIn"/>.</summary>
    public const int TouchNone = 0, TouchWheel = 1, TouchBrake = 2, TouchGas = 3, TouchLeft = 8, TouchRight = 9;
    /// <summary>Tags of the widget's touch areas.</summary>
    public const string BrakeTag = "brake", GasTag = "gas", LeftTag = "left", RightTag = "right", WheelTag = "steeringwheel";
    /// <summary>Degrees of the widget's steering (wheel turn, button value, tilt) that give full lock on the rig.</summary>
    public const float FullLockDegrees = 120f;
    /// <summary>Wheel turn in degrees a drag may reach before it stops at the end of the wheel's travel.</summary>
    public const float TurnLimit = 350f, TurnEnd = 360f;
    /// <summary>Largest weighted roll change between two readings that turns the wheel; bigger jumps are a finger crossing the centre.</summary>
    public const float MaxIncrement = 50f;
    public const string Durdur = " Durdur";

    public UiSystem? kamera;
    public GameObject? direksiyon;
    public GameObject? direksiyonTexture;
    public float difAngle;
    public bool frenStatus;
    public bool gazStatus;
    public bool gearStatus;
    public string gazNorm = "pedal_gas", gazClick = "pedal_gas_down";
    public string frenNorm = "pedal_brake", frenClick = "pedal_brake_down";
    public string vites_r = "gear_r", vites_d = "gear_d";
    public GameObject? gazSprite, frenSprite;
    public GameObject? frenGyro;
    public GameObject? vitesSprite;
    public GameObject? LeftRightButtons;
    public GameObject? direksiyonButton;
    public UiLabel? debugAngle;
    public int TouchID = -1;
    public float firstAng;
    public float sensitive = 20f;
    public string yon = "";
    public float tAngle;
    public bool touchOut;
    public float backStep = 20f;
    public float sensWheel = 1f;
    public float g_steering = 400f;
    public int CONTROL;
    public bool frenStatus_temp, gazStatus_temp;
    public bool L_R = true;
    public float LEFTRIGHT;

    /// <summary>The widget of the current scene.</summary>
    public static direksiyon_v1? instance { get; private set; }

    [StaticReset]
    static void ResetStatics() => instance = null;

    /// <summary>The widget's steering as the rig gets it, −1…1, right positive.</summary>
    public float RigSteering => Math.Clamp((CONTROL == 0 ? tAngle : difAngle) / FullLockDegrees, -1, 1);

    protected override void Awake() => instance = this;

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    protected override void Start() => StartUp();

    protected override void Update()
    {
        var input = Runtime.Input;
        if (CONTROL == 2) difAngle = LEFTRIGHT;
        else if (CONTROL == 1) difAngle = input.Acceleration.X * g_steering;
        else if (CONTROL == 0)
        {
            WheelTouches(input);
            if (touchOut) SpringBack();
        }
        Pedals(input);
        FeedRig(input);
    }

    // ---- operations ----

    /// <summary>Runs the start-up again (after the control style changed).</summary>
    public void ReStart() => StartUp();

    /// <summary>The gear button: toggles reverse and shows the gear now selected.</summary>
    public void OnClickVites()
    {
        gearStatus = !gearStatus;
        SetSprite(vitesSprite, gearStatus ? vites_r : vites_d);
    }

    public void LeftFit() => L_R = false;

    public void RightFit() { }

    public void rotateControls()
    {
        if (L_R) L_R = false;
    }

    public void InvokeCheckCamera() => kamera = Runtime.Ui;

    /// <summary>What a touch at <paramref name="screenPoint"/> (window pixels) presses: the first widget under it, by its tag.</summary>
    public int TouchIn(Vector2 screenPoint)
    {
        var hit = (kamera ?? Runtime.Ui).HitTest(screenPoint);
        if (hit is null) return TouchNone;
        return hit.Tag switch
        {
            BrakeTag => TouchBrake,
            GasTag => TouchGas,
            LeftTag => TouchLeft,
            RightTag => TouchRight,
            WheelTag => TouchWheel,
            _ => TouchNone,
        };
    }

    // ---- start-up ----

    void StartUp()
    {
        kamera = Runtime.Ui;
        Invoke(InvokeCheckCamera, 0.5f);
        var prefs = Runtime.Prefs;
        CONTROL = PrefKeys.Control.Read(prefs);
        // Tilt stored where the device has no motion sensor (a desktop): the wheel, so that something steers on screen.
        if (CONTROL == 1 && !Runtime.App.HasAccelerometer) CONTROL = 0;
        TouchID = -1;
        if (direksiyon is not null) direksiyon.Transform.LocalRotation = Quaternion.Identity;
        firstAng = AreaRoll();
        sensitive = 0.6f;
        switch (CONTROL)
        {
            case 0:
                frenGyro?.SetActive(false);
                frenSprite?.SetActive(true);
                direksiyonButton?.SetActive(true);
                LeftRightButtons?.SetActive(false);
                break;
            case 1:
                frenGyro?.SetActive(true);
                frenSprite?.SetActive(false);
                direksiyonTexture?.SetActive(false);
                direksiyon?.SetActive(false);
                LeftRightButtons?.SetActive(false);
                break;
            case 2:
                frenGyro?.SetActive(false);
                frenSprite?.SetActive(true);
                direksiyonTexture?.SetActive(false);
                direksiyon?.SetActive(false);
                LeftRightButtons?.SetActive(true);
                break;
        }
        if (PrefKeys.Anchor.Read(prefs) == 0) L_R = false;
        float size = PrefKeys.WheelSize.Read(prefs) switch { 1 => 200, 2 => 250, 3 => 300, _ => -1 };
        if (size > 0 && direksiyonTexture is not null) UiRect.Of(direksiyonTexture).Size = new Vector2(size, size);
    }

    // ---- the wheel ----

    void WheelTouches(InputState input)
    {
        for (int i = 0; i < input.TouchCount; i++)
        {
            var touch = input.GetTouch(i);
            switch (touch.Phase)
            {
                case TouchPhase.Ended or TouchPhase.Canceled:
                    if (touch.FingerId == TouchID) touchOut = true;
                    break;
                case TouchPhase.Moved when TouchIn(touch.Position) == TouchWheel:
                    TouchID = touch.FingerId;
                    touchOut = false;
                    difAngle = tAngle / sensWheel;
                    TurnWith(touch.Position);
                    break;
                case TouchPhase.Moved:
                    if (input.TouchCount == 1)
                    {
                        touchOut = true;
                        TouchID = -1;
                    }
                    break;
            }
        }
    }

    /// <summary>
    /// Points the touch area from the finger to its centre and turns the wheel by the change of the area's roll
    /// (weighted by <see cref="sensitive"/>); the roll runs at twice the finger's angle round the centre, so a jump of
    /// <see cref="MaxIncrement"/> or more is the finger crossing the centre (or the roll wrapping) and turns nothing.
    /// </summary>
    void TurnWith(Vector2 screenPoint)
    {
        if (direksiyon is null) return;
        var ui = kamera ?? Runtime.Ui;
        // Reference pixels run downwards; the wheel's plane runs upwards, as a world seen by the interface camera.
        var p = ui.ScreenToReference(screenPoint);
        var centre = ui.ScreenToReference(UiRect.Of(direksiyon).ScreenRectangle.Center);
        float dx = centre.X - p.X, dy = p.Y - centre.Y;
        if (dx * dx + dy * dy < 1e-6f) return; // on the very centre the direction is undefined
        direksiyon.Transform.LocalRotation = Quaternion.Normalize(new Quaternion(dx, dy, 0, 0));
        float r = AreaRoll();
        float delta = (r - firstAng) * sensitive;
        firstAng = r;
        if (delta <= -MaxIncrement || delta >= MaxIncrement) return;
        if (delta > 0.01f)
        {
            yon = "-->";
            if (tAngle + delta <= TurnLimit)
            {
                TurnPicture(delta);
                tAngle += delta;
            }
            else
            {
                yon += Durdur;
                SetPicture(TurnEnd);
                tAngle = TurnEnd;
            }
        }
        else if (delta < -0.01f)
        {
            yon = "<--";
            if (tAngle + delta >= -TurnLimit)
            {
                TurnPicture(delta);
                tAngle += delta;
            }
            else
            {
                yon += Durdur;
                SetPicture(-TurnEnd);
                tAngle = -TurnEnd;
            }
        }
    }

    /// <summary>Turns the released wheel back towards upright by <see cref="backStep"/> degrees a frame.</summary>
    void SpringBack()
    {
        if (tAngle == 0) touchOut = false;
        else if (tAngle > 0)
        {
            TurnPicture(-backStep);
            tAngle -= backStep;
            if (tAngle < 0) ResetWheel();
        }
        else
        {
            TurnPicture(backStep);
            tAngle += backStep;
            if (tAngle > 0) ResetWheel();
        }
        difAngle = tAngle / sensitive;
    }

    void ResetWheel()
    {
        tAngle = 0;
        SetPicture(0);
        if (direksiyon is not null) direksiyon.Transform.LocalRotation = Quaternion.Identity;
        firstAng = AreaRoll();
        touchOut = false;
    }

    float AreaRoll() => direksiyon is null ? 0 : MathEx.ToEuler(direksiyon.Transform.LocalRotation).Z;

    /// <summary>Turns the wheel picture clockwise on screen (the way a positive turn steers).</summary>
    void TurnPicture(float degrees)
    {
        if (direksiyonTexture is not null) UiRect.Of(direksiyonTexture).RotationDegrees += degrees;
    }

    void SetPicture(float degrees)
    {
        if (direksiyonTexture is not null) UiRect.Of(direksiyonTexture).RotationDegrees = degrees;
    }

    // ---- pedals, buttons and the rig ----

    void Pedals(InputState input)
    {
        frenStatus_temp = gazStatus_temp = false;
        bool left = false, right = false;
        for (int i = 0; i < input.TouchCount; i++)
        {
            switch (TouchIn(input.GetTouch(i).Position))
            {
                case TouchBrake: frenStatus_temp = true; break;
                case TouchGas: gazStatus_temp = true; break;
                case TouchLeft: left = true; break;
                case TouchRight: right = true; break;
            }
        }
        float t = Time.DeltaTime;
        if (right) LEFTRIGHT = Math.Clamp(MathEx.Lerp(LEFTRIGHT, TurnEnd, 1.5f * t), 0, TurnEnd);
        else if (left) LEFTRIGHT = Math.Clamp(MathEx.Lerp(LEFTRIGHT, -TurnEnd, 1.5f * t), -TurnEnd, 0);
        else LEFTRIGHT = MathEx.Lerp(LEFTRIGHT, 0, 20.5f * t);
        gazStatus = gazStatus_temp;
        frenStatus = frenStatus_temp;
        SetSprite(gazSprite, gazStatus ? gazClick : gazNorm);
        SetSprite(frenSprite, frenStatus ? frenClick : frenNorm);
        SetSprite(frenGyro, frenStatus ? frenClick : frenNorm);
    }

    /// <summary>Writes this frame's steering, gas and brake to the input rig, where the vehicle reads them.</summary>
    void FeedRig(InputState input)
    {
        float steer = RigSteering;
        if (MathF.Abs(steer) > 0.002f) input.SetControlAxis("Horizontal", steer);
        if (gazStatus) input.SetControlAxis("Vertical", gearStatus ? -1 : 1);
        if (frenStatus) input.SetControlButton("Space");
    }

    static void SetSprite(GameObject? target, string name)
    {
        if (target?.GetComponent<UiSprite>() is { } sprite && sprite.SpriteName != name) sprite.SpriteName = name;
    }
}
