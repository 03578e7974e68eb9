using Backcountry.Engine.Core;
using Backcountry.Engine.UI;

namespace Backcountry.Game.Shared;

/// <summary>
/// Shows a short message for a few seconds, fading in and out on real time (it plays while the game is paused).
/// Built by <see cref="UiKit.Toast"/>.
/// </summary>
public sealed class ToastView : Behaviour
{
    const float FadeSeconds = 0.2f;

    public UiLabel Label = null!;

    /// <summary>Run when the message has faded out and the toast hid itself.</summary>
    public readonly CallbackList OnHidden = new();

    float _left, _shown;

    public void Show(string text, float seconds = 2f)
    {
        Label.Text = text;
        _left = seconds;
        _shown = 0;
        GameObject.SetActive(true);
        Apply();
    }

    protected override void Update()
    {
        float dt = Time.UnscaledDeltaTime;
        _shown += dt;
        _left -= dt;
        Apply();
        if (_left > 0) return;
        GameObject.SetActive(false);
        OnHidden.Invoke();
    }

    void Apply()
    {
        float a = MathF.Min(MathF.Min(_shown / FadeSeconds, 1), Math.Clamp(_left / FadeSeconds, 0, 1));
        var panel = GetComponent<UiPanel>();
        if (panel is not null) panel.Alpha = a;
    }
}
