using System.Numerics;
using Backcountry.Engine.Rendering;

namespace Backcountry.Engine.UI;

/// <summary>
/// A clickable widget. A click — a press and release of the pointer over it, or <see cref="Click"/> — runs
/// <see cref="OnClick"/> when the button is interactable, its hit area (the "box collider") is enabled and its object
/// is active and visible. The target graphic (the first graphic on the object unless set) is tinted for hover, press
/// and the non-interactable state, and shrinks a little while pressed.
/// </summary>
public sealed class UiButton : Core.Behaviour, IClickable, IUiPointerHandler, IUiFocusable
{
    UiHitArea? _hitArea;
    bool _pressed;

    public readonly CallbackList OnClick = new();
    public bool Interactable = true;
    public UiGraphic? TargetGraphic;
    public Color NormalTint = Color.White;
    public Color HoverTint = new(0.9f, 0.9f, 0.9f);
    public Color PressedTint = new(0.72f, 0.72f, 0.72f);
    public Color DisabledTint = new(0.55f, 0.55f, 0.55f, 0.75f);
    /// <summary>Scale while pressed.</summary>
    public float PressedScale = 0.95f;
    /// <summary>Whether the keyboard and the pad can focus the button (see <see cref="IUiFocusable"/>).</summary>
    public bool Focusable = true;
    /// <summary>The screen's main action: focused first when the screen comes up.</summary>
    public bool FocusFirst;

    /// <summary>The button's hit area (added on first use).</summary>
    public UiHitArea HitArea => _hitArea is { IsDestroyed: false } h ? h : _hitArea = GameObject.GetComponent<UiHitArea>() ?? GameObject.AddComponent<UiHitArea>();

    /// <summary>Whether a click would be taken now; a button covered by an overlay (<see cref="UiSystem.IsCovered"/>) cannot be clicked, as the pointer cannot reach it.</summary>
    public bool CanClick => Interactable && IsActiveAndEnabled && HitArea.IsActiveAndEnabled && Runtime.Ui.IsVisible(GameObject) && !Runtime.Ui.IsCovered(GameObject);

    protected internal override void Awake()
    {
        UiRect.Of(GameObject);
        _ = HitArea;
    }

    protected internal override void OnDisable()
    {
        _pressed = false;
        Apply(NormalTint, 1f);
    }

    protected internal override void Update()
    {
        var ui = Runtime.Ui;
        if (!Interactable) Apply(DisabledTint, 1f);
        else if (_pressed && ui.PointerOverPressed) Apply(PressedTint, PressedScale);
        else if (!_pressed && ui.HoveredObject == GameObject) Apply(HoverTint, 1f);
        else Apply(NormalTint, 1f);
    }

    /// <summary>Clicks the button as the pointer would; nothing happens when it cannot be clicked now.</summary>
    public void Click()
    {
        if (!CanClick) return;
        Runtime.Ui.RaiseClicked(this);
        OnClick.Invoke();
    }

    bool IUiFocusable.Focusable => Focusable;
    bool IUiFocusable.FocusFirst => FocusFirst;
    bool IUiFocusable.TakesFocusInput => Interactable && IsActiveAndEnabled && HitArea.IsActiveAndEnabled;
    void IUiFocusable.FocusAccept() => Click();
    bool IUiFocusable.FocusAdjust(int step) => false;

    void IUiPointerHandler.OnPointerDown(Vector2 screen) => _pressed = Interactable;
    void IUiPointerHandler.OnPointerDrag(Vector2 screen) { }

    void IUiPointerHandler.OnPointerUp(Vector2 screen, bool releasedOver)
    {
        bool was = _pressed;
        _pressed = false;
        if (was && releasedOver) Click();
    }

    void Apply(Color tint, float scale)
    {
        var g = TargetGraphic ?? GameObject.GetComponent<UiGraphic>();
        if (g is not null) g.StateTint = tint;
        var r = GameObject.GetComponent<UiRect>();
        if (r is not null) r.FeedbackScale = scale;
    }
}
