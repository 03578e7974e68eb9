namespace Backcountry.Engine.UI;

/// <summary>
/// The root of a widget tree. The canvas covers the window: the 1280 × 720 reference area is scaled uniformly to
/// the largest size that fits the window and centred, and the canvas extends it to the window's edges, so that on a
/// wider window the canvas is wider than 1280 (match height) and on a taller one it is taller than 720 (match
/// width). Canvases draw in <see cref="SortOrder"/>, higher on top.
/// </summary>
public sealed class UiCanvas : Core.Component
{
    public const float ReferenceWidth = 1280, ReferenceHeight = 720;

    public int SortOrder;
    internal long Registration;

    protected internal override void Awake() => UiRect.Of(GameObject);
    protected internal override void OnEnable() => Runtime.Ui.Register(this);
    protected internal override void OnDisable() => Runtime.Ui.Unregister(this);

    /// <summary>Creates a canvas object (on the "UI" layer) at the root of a scene.</summary>
    public static UiCanvas Create(Core.Scene scene, string name = "Canvas", int sortOrder = 0)
    {
        var go = scene.Create(name);
        go.Layer = Core.Layers.UI;
        UiRect.Of(go);
        var c = go.AddComponent<UiCanvas>();
        c.SortOrder = sortOrder;
        return c;
    }
}
