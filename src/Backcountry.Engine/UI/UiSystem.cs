namespace Backcountry.Engine.UI;

/// <summary>
/// The runtime's UI: turns pointer input into widget presses and clicks at the start of each frame and
/// answers hit tests. Widgets live on the "UI" layer and are laid out on a 1280 × 720 reference canvas.
/// </summary>
public sealed partial class UiSystem
{
    readonly Core.Runtime _runtime;

    internal UiSystem(Core.Runtime runtime) => _runtime = runtime;

    /// <summary>Called by the runtime after input is read, before the fixed steps.</summary>
    internal void ProcessInput() { }

    /// <summary>Measures text for layout; the desktop host installs its font measurer.</summary>
    public ITextMeasurer TextMeasurer { get; set; } = new EstimatedTextMeasurer();

    /// <summary>Maps a point on the 1280 × 720 reference canvas to window pixels (the canvas is scaled to fit the window's height).</summary>
    public System.Numerics.Vector2 ReferenceToScreen(System.Numerics.Vector2 reference)
    {
        float scale = _runtime.Screen.Height / 720f;
        float offsetX = (_runtime.Screen.Width - 1280f * scale) / 2f;
        return new System.Numerics.Vector2(offsetX + reference.X * scale, reference.Y * scale);
    }

    /// <summary>Fills <paramref name="list"/> with this frame's UI, back to front, in window pixels.</summary>
    public void BuildDrawList(UiDrawList list) => list.Clear();
}
