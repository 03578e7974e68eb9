using System.Globalization;
using Backcountry.Engine.Core;
using Backcountry.Engine.Hosting;
using Backcountry.Engine.UI;

namespace Backcountry.Bench;

/// <summary>
/// <c>--ui-overdraw</c>: the UI's fill for one frame of the loaded scene, headless — how many screens of images the
/// draw list blends (each image's area on a 1280 × 720 screen, clipped to it and to its clip rectangle) and the largest
/// images, with their texture, alpha and rectangle, so the layers worth cutting can be found.
/// </summary>
static class UiOverdraw
{
    public static int Report(Runtime rt)
    {
        rt.Screen.SetSize(1280, 720);
        rt.RunFrames(60);
        var list = new UiDrawList();
        rt.Ui.BuildDrawList(list);
        var screen = new RectF(0, 0, 1280, 720);
        double total = 0, text = 0;
        var images = new List<(double area, UiDrawCommand cmd)>();
        foreach (var cmd in list.Commands)
        {
            var r = cmd.Rect.Intersect(screen);
            if (cmd.Clip is { } clip) r = r.Intersect(clip);
            double area = Math.Max(0, r.Width) * Math.Max(0, r.Height) / (1280.0 * 720.0);
            if (cmd.Kind == UiDrawKind.Text) { text += area; continue; }
            if (cmd.Color.A <= 0) continue;
            total += area;
            images.Add((area, cmd));
        }
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"ui: {list.Commands.Count} commands, images {total:F2} screens, text boxes {text:F2} screens"));
        foreach (var (area, cmd) in images.OrderByDescending(x => x.area).Take(20))
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"  {area:F3}  {cmd.Texture?.Name ?? "white"} src {cmd.Source} alpha {cmd.Color.A:F2} rect {cmd.Rect}{(cmd.SliceBorder > 0 ? " sliced" + (cmd.SkipCentre ? " no centre" : "") : "")}"));
        return 0;
    }
}
