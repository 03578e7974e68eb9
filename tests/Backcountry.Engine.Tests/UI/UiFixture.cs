using System.Numerics;
using Backcountry.Engine.Core;
using Backcountry.Engine.Hosting;
using Backcountry.Engine.UI;

namespace Backcountry.Engine.Tests.UI;

/// <summary>A runtime with one loaded scene holding a canvas, and helpers to place widgets and move the pointer.</summary>
sealed class UiFixture : IDisposable
{
    public readonly Runtime Rt = new(new RuntimeOptions { EchoLog = false });
    public Scene Scene = null!;
    public UiCanvas Canvas = null!;

    public UiFixture(Action<UiFixture>? build = null)
    {
        Rt.Scenes.Register("UiTest", s =>
        {
            Scene = s;
            Canvas = UiCanvas.Create(s);
            build?.Invoke(this);
        });
        Rt.Scenes.Load("UiTest");
        Rt.Frame(0);
    }

    /// <summary>A button with a sprite, centred at a reference point.</summary>
    public UiButton Button(string name, Vector2 center, Vector2 size, Transform? parent = null)
    {
        var go = Scene.Create(name, parent ?? Canvas.Transform);
        UiRect.Of(go).Place(UiAnchor.TopLeft, center - size / 2, size);
        go.AddComponent<UiSprite>().SpriteName = "rounded";
        return go.AddComponent<UiButton>();
    }

    public GameObject Panel(string name, float alpha, Transform? parent = null)
    {
        var go = Scene.Create(name, parent ?? Canvas.Transform);
        UiRect.Of(go).Stretch();
        go.AddComponent<UiPanel>().Alpha = alpha;
        return go;
    }

    public Vector2 Screen(float x, float y) => Rt.Ui.ReferenceToScreen(new Vector2(x, y));

    /// <summary>One frame with the pointer at a reference point, held or not.</summary>
    public void Pointer(float x, float y, bool down)
    {
        Rt.Input.InjectPointer(Screen(x, y), down);
        Rt.Frame(1f / 60f);
    }

    /// <summary>Press and release at one reference point (two frames), then give the pointer back.</summary>
    public void Tap(float x, float y)
    {
        Pointer(x, y, true);
        Pointer(x, y, false);
        Rt.Input.InjectPointer(null, false);
        Rt.Frame(1f / 60f);
    }

    public void Dispose() => Rt.Dispose();
}
