using System.Numerics;
using Backcountry.Engine.Audio;
using Backcountry.Engine.Core;
using Backcountry.Engine.Rendering;
using Backcountry.Engine.UI;

namespace Backcountry.Game.Content.Kits;

/// <summary>A widget that reports press and release (the level scene's brake button), not a click.</summary>
public sealed class HoldButton : Behaviour, IUiPointerHandler
{
    public Action? Pressed, Released;
    public UiGraphic? TargetGraphic;
    bool _held;
    Color _face;

    protected override void Awake()
    {
        if (GetComponent<UiHitArea>() is null) GameObject.AddComponent<UiHitArea>();
        if (TargetGraphic is not null) _face = TargetGraphic.Color;
    }

    protected override void OnDisable()
    {
        if (_held) Release();
    }

    void IUiPointerHandler.OnPointerDown(Vector2 screen)
    {
        _held = true;
        if (TargetGraphic is not null) TargetGraphic.Color = _face * new Color(0.75f, 0.75f, 0.75f);
        Pressed?.Invoke();
    }

    void IUiPointerHandler.OnPointerDrag(Vector2 screen) { }

    void IUiPointerHandler.OnPointerUp(Vector2 screen, bool releasedOver) => Release();

    void Release()
    {
        _held = false;
        if (TargetGraphic is not null) TargetGraphic.Color = _face;
        Released?.Invoke();
    }
}

/// <summary>The level music's clip, handed over when its render finishes (a scene opened before it was ready).</summary>
public sealed class TuneWhenReady : Behaviour
{
    public AudioSource? Source;
    public Task<AudioClip>? Tune;
    /// <summary>Whether the source starts playing once it has its clip (the music does; a jingle waits for its moment).</summary>
    public bool PlayWhenReady = true;

    protected override void Update()
    {
        if (Source is null || Tune is null) { Enabled = false; return; }
        if (!Tune.IsCompleted) return;
        Enabled = false;
        if (!Tune.IsCompletedSuccessfully) return;
        Source.Clip = Tune.Result;
        if (PlayWhenReady) Source.Play();
    }
}

/// <summary>A material's texture, handed over on the main thread when its drawing on a worker thread finishes.</summary>
public sealed class TextureWhenReady : Behaviour
{
    public Material? Target;
    public Task<Texture>? Texture;

    protected override void Update()
    {
        if (Target is null || Texture is null) { Enabled = false; return; }
        if (!Texture.IsCompleted) return;
        Enabled = false;
        if (Texture.IsCompletedSuccessfully) Target.Texture = Texture.Result;
    }
}
