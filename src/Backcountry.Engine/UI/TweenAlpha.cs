namespace Backcountry.Engine.UI;

/// <summary>How a tween carries on when it reaches its end.</summary>
public enum TweenStyle { Once, Loop, PingPong }

/// <summary>
/// Fades its object from <see cref="From"/> to <see cref="To"/> over <see cref="Duration"/> seconds: the alpha of the
/// object's <see cref="UiPanel"/> when it has one, else of its rect (which tints its graphics). An enabled tween plays;
/// <see cref="PlayForward"/> and <see cref="PlayReverse"/> enable it in a direction, <see cref="ResetToBeginning"/>
/// puts it back at the start of its direction and applies that alpha. A <see cref="TweenStyle.Once"/> tween runs
/// <see cref="OnFinished"/> at its end and disables itself. Runs on real time by default, so it plays while the game is paused.
/// </summary>
public sealed class TweenAlpha : Core.Behaviour
{
    float _factor;
    bool _forward = true;

    public float From = 0f;
    public float To = 1f;
    /// <summary>Seconds from one end to the other.</summary>
    public float Duration = 0.3f;
    /// <summary>Seconds to wait after being enabled before moving.</summary>
    public float Delay;
    public TweenStyle Style = TweenStyle.Once;
    public bool IgnoreTimeScale = true;
    public readonly CallbackList OnFinished = new();

    float _delayLeft;

    /// <summary>Progress 0–1 from <see cref="From"/> to <see cref="To"/>.</summary>
    public float Factor => _factor;
    public bool Forward => _forward;

    /// <summary>The alpha the tween applies now.</summary>
    public float Value => From + (To - From) * _factor;

    protected internal override void OnEnable() => _delayLeft = Delay;

    protected internal override void Update()
    {
        float dt = IgnoreTimeScale ? Time.UnscaledDeltaTime : Time.DeltaTime;
        if (_delayLeft > 0) { _delayLeft -= dt; return; }
        float step = Duration > 0 ? dt / Duration : 1f;
        _factor += _forward ? step : -step;
        bool finished = false;
        if (_factor >= 1 || _factor <= 0)
        {
            switch (Style)
            {
                case TweenStyle.Once:
                    _factor = Math.Clamp(_factor, 0, 1);
                    finished = true;
                    break;
                case TweenStyle.Loop:
                    _factor = _forward ? _factor - 1 : _factor + 1;
                    break;
                default:
                    _factor = _factor >= 1 ? 2 - _factor : -_factor;
                    _forward = !_forward;
                    break;
            }
        }
        Apply();
        if (finished)
        {
            Enabled = false;
            OnFinished.Invoke();
        }
    }

    /// <summary>Plays from where it stands towards <see cref="To"/>.</summary>
    public void PlayForward() => Play(true);

    /// <summary>Plays from where it stands back towards <see cref="From"/>.</summary>
    public void PlayReverse() => Play(false);

    public void Play(bool forward)
    {
        _forward = forward;
        if (Enabled) _delayLeft = Delay;
        Enabled = true;
    }

    /// <summary>Back to the start of the current direction (From when playing forward), applied at once.</summary>
    public void ResetToBeginning()
    {
        _factor = _forward ? 0 : 1;
        _delayLeft = Delay;
        Apply();
    }

    /// <summary>Jumps to a progress 0–1 and applies it.</summary>
    public void Sample(float factor)
    {
        _factor = Math.Clamp(factor, 0, 1);
        Apply();
    }

    void Apply()
    {
        float a = Value;
        var panel = GameObject.GetComponent<UiPanel>();
        if (panel is not null) panel.Alpha = a;
        else UiRect.Of(GameObject).Alpha = a;
    }
}
