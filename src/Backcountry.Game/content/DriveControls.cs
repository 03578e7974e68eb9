using Backcountry.Engine.Core;

namespace Backcountry.Game.Content;

/// <summary>The on-screen driving controls ("drive_canvas"): gas, brake and the steering control of the chosen mode.</summary>
public static class DriveControls
{
    public const string CanvasName = "drive_canvas";

    public static GameObject Build(Scene scene)
    {
        var canvas = scene.Create(CanvasName);
        canvas.Layer = Layers.UI;
        return canvas;
    }
}
