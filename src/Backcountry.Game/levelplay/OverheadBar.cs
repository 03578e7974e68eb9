using System.Numerics;
using Backcountry.Engine.Core;
using Backcountry.Engine.Rendering;
using Backcountry.Engine.UI;

namespace Backcountry.Game.Levelplay;

/// <summary>
/// Keeps a widget over a point of the world: each frame it sits where the main camera sees <see cref="Target"/> plus
/// <see cref="Offset"/>, a little smaller with distance, and its <see cref="Shown"/> part is hidden while that point is
/// behind the camera or farther than <see cref="MaxDistance"/>. The widget is a child of a canvas (point anchor at the
/// canvas centre), such as an opponent's health bar.
/// </summary>
public sealed class OverheadBar : Behaviour
{
    public Transform? Target;
    /// <summary>World offset from the target, metres.</summary>
    public Vector3 Offset = new(0, 3, 0);
    /// <summary>Beyond this many metres from the camera it is hidden.</summary>
    public float MaxDistance = 90f;
    /// <summary>Distance in metres up to which it keeps its full size; farther it shrinks, down to half.</summary>
    public float FullSizeDistance = 18f;
    /// <summary>The part shown and hidden (the widget's visible child).</summary>
    public GameObject? Shown;

    UiRect? _rect;

    protected override void Awake() => _rect = UiRect.Of(GameObject);

    protected override void LateUpdate()
    {
        var camera = Runtime.Render.Main;
        bool show = false;
        if (Target is not null && !Target.GameObject.IsDestroyed && camera is not null && _rect is not null)
        {
            var screen = camera.WorldToScreenPoint(Target.Position + Offset);
            if (screen.Z > camera.NearClip && screen.Z < MaxDistance)
            {
                var ui = Runtime.Ui;
                var reference = ui.ScreenToReference(new Vector2(screen.X, screen.Y));
                _rect.AnchorMin = _rect.AnchorMax = new Vector2(0.5f, 0.5f);
                _rect.Position = reference - new Vector2(UiCanvas.ReferenceWidth, UiCanvas.ReferenceHeight) * 0.5f;
                float k = Math.Clamp(FullSizeDistance / MathF.Max(1, screen.Z), 0.5f, 1f);
                Transform.LocalScale = new Vector3(k, k, 1);
                show = true;
            }
        }
        if (Shown is not null && Shown.ActiveSelf != show) Shown.SetActive(show);
    }
}
