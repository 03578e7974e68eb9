using System.Numerics;
using Backcountry.Engine.Core;
using Backcountry.Engine.Rendering;

namespace Backcountry.Game.Menuflow;

/// <summary>
/// The showroom's turntable: turns its object (and the display model on it) slowly about the vertical, and keeps
/// <see cref="view"/> framing whichever of <see cref="models"/> is shown, easing in or out as a bigger or smaller
/// vehicle comes up. Runs on unscaled time, so it turns while a panel is open too.
/// </summary>
public sealed class Turntable : Behaviour
{
    /// <summary>Degrees per second about the vertical; positive turns anticlockwise seen from above.</summary>
    public float DegreesPerSecond = 18f;
    public Camera? view;
    /// <summary>The display models standing on the turntable, and for each the radius in metres of a sphere round it and the height of its centre above the turntable.</summary>
    public GameObject?[] models = [];
    public float[] radii = [];
    public float[] centreHeights = [];
    /// <summary>The direction from the turntable's centre to the camera (a three-quarter view from the front), normalized when used.</summary>
    public Vector3 viewDirection = new(0.78f, 0.42f, -0.85f);
    /// <summary>Share of the view's height a model's sphere fills.</summary>
    public float fill = 0.74f;
    /// <summary>The smallest radius framed, in metres, so that a small vehicle does not bring the camera down onto the turntable.</summary>
    public float minRadius = 2.9f;
    /// <summary>Where the model sits in the view, as a share of the screen height above the centre (room for the panels below).</summary>
    public float lift = 0.05f;

    float _angle;
    float _distance = -1, _height;

    protected override void Start() => Frame(1f);

    protected override void LateUpdate()
    {
        float dt = Time.UnscaledDeltaTime;
        _angle = MathEx.Wrap360(_angle + DegreesPerSecond * dt);
        Transform.LocalEulerAngles = new Vector3(0, _angle, 0);
        // Eases about 90 % of the way in a quarter second.
        Frame(1f - MathF.Exp(-dt * 9f));
    }

    void Frame(float blend)
    {
        if (view is null) return;
        int shown = -1;
        for (int k = 0; k < models.Length; k++)
            if (models[k] is { ActiveSelf: true }) { shown = k; break; }
        if (shown < 0) return;
        float radius = MathF.Max(minRadius, shown < radii.Length ? radii[shown] : 2.5f);
        float height = shown < centreHeights.Length ? centreHeights[shown] : 1f;
        float halfFov = view.FieldOfView * MathEx.Deg2Rad * 0.5f;
        float distance = radius / (MathF.Tan(halfFov) * fill);
        if (_distance < 0) { _distance = distance; _height = height; }
        _distance += (distance - _distance) * blend;
        _height += (height - _height) * blend;

        var centre = Transform.Position + new Vector3(0, _height, 0);
        var direction = Vector3.Normalize(viewDirection);
        var eye = centre + direction * _distance;
        // Aiming a little below the model's centre lifts it in the picture, clear of the panels along the bottom.
        var target = centre - new Vector3(0, MathF.Tan(halfFov) * 2f * lift * _distance, 0);
        view.Transform.Position = eye;
        view.Transform.LookAt(target);
    }
}
