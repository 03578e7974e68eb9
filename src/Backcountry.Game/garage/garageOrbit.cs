using System.Numerics;
using Backcountry.Engine.Core;
using Backcountry.Engine.Input;
using Backcountry.Engine.Platform;
using Backcountry.Engine.UI;
using Backcountry.Game.Levelplay;
using Backcountry.Game.Shared;

namespace Backcountry.Game.Garage;

/// <summary>
/// The showroom camera: a child of a pivot at the shown vehicle that orbits it and looks at the pivot's origin.
/// Drags add angular velocity that decays (a flick keeps turning and slows down), the pitch stays within its limits,
/// and the distance eases toward its zoom target: the scroll wheel on the desktop, a pinch (<see cref="PinchZoom"/>)
/// on phones, where one finger orbits. A drag that begins on an interface control does not orbit. The angles and the
/// zoom target are stored when the camera is disabled and restored when it starts.
/// </summary>
/// <remarks>Pitch is in degrees, positive looking down from above; yaw turns about the vertical.</remarks>
public sealed class garageOrbit : Behaviour
{
    /// <summary>The toolkit's hit test for the "UI" layer's controls.</summary>
    public UiSystem? uiCam;
    public Transform? target;
    public float distance = 10f;
    public float xSpeed = 120f;
    public float ySpeed = 120f;
    public float yMinLimit = -20f;
    public float yMaxLimit = 80f;
    public float distanceMin = 0.5f;
    public float distanceMax = 15f;
    public float smoothTime = 2f;
    public float rotationYAxis;
    public float rotationXAxis;
    public float velocityX;
    public float velocityY;
    public float tDistance;
    public bool isStartDelay;
    public bool saveEn = true;
    public PinchZoom? touchZoom;
    public bool orbitEn;
    /// <summary>x: starting pitch, y: starting yaw, while nothing is stored.</summary>
    public Vector3 defaultAngle;

    /// <summary>Whether the mouse press being held began on the free view (a press on a control never orbits).</summary>
    bool _mouseDragValid;

    protected override void Start()
    {
        Runtime.App.TargetFrameRate = 60;
        uiCam = Runtime.Ui;
        orbitEn = true;
        Invoke(InvokeCheckCamera, 0.5f);
        if (saveEn)
        {
            var prefs = Runtime.Prefs;
            defaultAngle.X = Restored(PrefKeys.CameraAngleX.Read(prefs, defaultAngle.X), defaultAngle.X, PrefKeys.CameraAngleX.Key);
            defaultAngle.Y = Restored(PrefKeys.CameraAngleY.Read(prefs, defaultAngle.Y), defaultAngle.Y, PrefKeys.CameraAngleY.Key);
            tDistance = Restored(PrefKeys.CameraDistance.Read(prefs, 0f), 0f, PrefKeys.CameraDistance.Key);
        }
        rotationXAxis = defaultAngle.X;
        rotationYAxis = defaultAngle.Y;
    }

    protected override void Update()
    {
        var input = Runtime.Input;
        if (input.GetMouseButtonDown(0)) _mouseDragValid = isValidTouch(input.MousePosition);
    }

    void InvokeCheckCamera() => uiCam = Runtime.Ui;

    protected override void OnDisable()
    {
        if (!saveEn || !orbitEn) return;
        var prefs = Runtime.Prefs;
        PrefKeys.CameraAngleX.Write(prefs, rotationXAxis);
        PrefKeys.CameraAngleY.Write(prefs, rotationYAxis);
        PrefKeys.CameraDistance.Write(prefs, tDistance);
    }

    /// <summary>A touch on the free view, not on one of the toolkit's controls.</summary>
    public bool isValidTouch(Vector2 screenPoint) => (uiCam ?? Runtime.Ui).HitTest(screenPoint) is null;

    bool Touchscreen => Runtime.App.Platform is RuntimePlatform.Android or RuntimePlatform.IPhone;

    protected override void FixedUpdate()
    {
        if (!orbitEn || target is null) return;
        var input = Runtime.Input;
        float dt = Time.FixedDeltaTime;

        if (Touchscreen)
        {
            if (input.TouchCount == 1)
            {
                var touch = input.GetTouch(0);
                if (touch.Phase == TouchPhase.Moved && isValidTouch(touch.Position))
                {
                    // Screen pixels grow downwards; a drag up counts as positive, as with the mouse.
                    velocityX += touch.DeltaPosition.X * 0.002f;
                    velocityY += -touch.DeltaPosition.Y * 0.002f;
                }
            }
        }
        else
        {
            if (input.GetMouseButton(0) && _mouseDragValid)
            {
                velocityX += xSpeed * input.GetAxis("Mouse X") * 0.02f;
                velocityY += ySpeed * input.GetAxis("Mouse Y") * 0.02f;
            }
        }

        rotationYAxis += velocityX;
        rotationXAxis = ClampAngle(rotationXAxis - velocityY, yMinLimit, yMaxLimit);
        var rotation = Rotation(rotationXAxis, rotationYAxis);

        float rate;
        if (Touchscreen)
        {
            tDistance = Math.Clamp(tDistance - 0.05f * (touchZoom?.touchWhell ?? 0f), distanceMin, distanceMax);
            rate = 5f;
        }
        else
        {
            tDistance = Math.Clamp(tDistance - 5f * input.GetAxis("Mouse ScrollWheel"), distanceMin, distanceMax);
            rate = 0.5f;
        }
        distance = MathEx.Lerp(distance, tDistance, rate * dt);

        Transform.LocalRotation = rotation;
        Transform.LocalPosition = Vector3.Transform(new Vector3(0, 0, distance), rotation);

        velocityX = MathEx.Lerp(velocityX, 0, dt * smoothTime);
        velocityY = MathEx.Lerp(velocityY, 0, dt * smoothTime);
    }

    /// <summary>The camera's rotation for a pitch (positive looks down) and a yaw; its forward points at the pivot from its orbit position.</summary>
    public static Quaternion Rotation(float pitch, float yaw) => MathEx.FromEuler(-pitch, yaw, 0);

    public static float ClampAngle(float angle, float min, float max)
    {
        if (angle < -360f) angle += 360f;
        if (angle > 360f) angle -= 360f;
        return Math.Clamp(angle, min, max);
    }

    float Restored(float stored, float fallback, string key)
    {
        if (float.IsFinite(stored) && MathF.Abs(stored) < 100_000f) return stored;
        Log.Warning($"Garage camera: stored {key} = {stored} is not usable; using {fallback}.");
        return fallback;
    }
}
