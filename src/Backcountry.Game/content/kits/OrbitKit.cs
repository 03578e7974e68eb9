using System.Numerics;
using Backcountry.Engine.Core;
using Backcountry.Engine.Rendering;
using Backcountry.Game.Garage;
using Backcountry.Game.Levelplay;
using Backcountry.Game.Menuflow;

namespace Backcountry.Game.Content.Kits;

/// <summary>The showroom's orbit camera: a pivot over the shown vehicle, the camera on it with its pinch detector.</summary>
public static class OrbitKit
{
    /// <summary>Height of the pivot above <c>target</c>: about the middle of a vehicle standing there.</summary>
    public const float PivotHeight = 1.1f;

    /// <summary>
    /// Builds "CameraPivot" at <paramref name="target"/> (raised by <see cref="PivotHeight"/>) with the orbit camera on
    /// it. With <paramref name="showroom"/>, its camera is taken over (the turntable stops framing it and stops
    /// turning); otherwise a camera named "Main Camera" is made. The limits suit the showroom: never below the floor,
    /// never inside a vehicle.
    /// </summary>
    public static garageOrbit Camera(Scene scene, Transform target, Turntable? showroom = null)
    {
        var pivot = scene.Create("CameraPivot");
        pivot.Transform.Position = target.Position + new Vector3(0, PivotHeight, 0);

        Camera camera;
        if (showroom?.view is { } taken)
        {
            camera = taken;
            showroom.view = null;
            showroom.DegreesPerSecond = 0;
        }
        else
        {
            var go = scene.Create("Main Camera");
            go.Tag = Engine.Rendering.Camera.MainCameraTag;
            camera = go.AddComponent<Camera>();
            camera.FieldOfView = 40f;
            camera.NearClip = 0.3f;
            camera.FarClip = 120f;
        }
        camera.Transform.SetParent(pivot.Transform, worldPositionStays: false);

        var orbit = camera.GameObject.AddComponent<garageOrbit>();
        orbit.target = target;
        orbit.touchZoom = camera.GameObject.AddComponent<PinchZoom>();
        orbit.yMinLimit = 2f;
        orbit.yMaxLimit = 60f;
        orbit.distanceMin = 6.5f;
        orbit.distanceMax = 14f;
        orbit.distance = 12f;
        orbit.defaultAngle = new Vector3(14f, 215f, 0);
        return orbit;
    }
}
