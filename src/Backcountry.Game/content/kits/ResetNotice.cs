using System.Numerics;
using Backcountry.Engine.Core;
using Backcountry.Engine.UI;
using Backcountry.Engine.Vehicles;
using Backcountry.Game.Shared;

namespace Backcountry.Game.Content.Kits;

/// <summary>
/// Tells the player when their vehicle was put back on its wheels by itself (it lay on its roof, went through the
/// ground or left the map): a short message just over the speed read-out. A reset the player asked for needs no word.
/// Watches whichever vehicle is the player's (tagged "Player"), looked for again when it changes. Built by the
/// driving scenes' kits (<see cref="Build"/>) on a canvas of its own above the heads-up display.
/// </summary>
public sealed class ResetNotice : Behaviour
{
    public const string CanvasName = "ResetNoticeCanvas", ToastName = "ResetNotice";
    public const float ShowSeconds = 2.5f;
    /// <summary>Seconds between looks for the player's vehicle while there is none.</summary>
    const float LookEvery = 0.25f;

    public ToastView? toast;
    VehicleRecovery? _recovery;
    double _nextLook;

    /// <summary>The recovery told about now (null until the player's vehicle is found).</summary>
    public VehicleRecovery? Watched => _recovery;

    /// <summary>The notice with its canvas, in <paramref name="scene"/>.</summary>
    public static ResetNotice Build(Scene scene)
    {
        var canvas = UiKit.Canvas(scene, CanvasName, sortOrder: 21);
        var notice = canvas.GameObject.AddComponent<ResetNotice>();
        notice.toast = UiKit.Toast(canvas.Transform, ToastName);
        UiRect.Of(notice.toast.GameObject).Position = new Vector2(0, -165); // just over the speed read-out, under the vehicle
        return notice;
    }

    protected override void OnDisable() => Watch(null);

    protected override void Update()
    {
        if (_recovery is { IsDestroyed: false, ReadsResetButton: true } && _recovery.GameObject.ActiveInHierarchy && _recovery.CompareTag("Player")) return;
        if (Time.RealTime < _nextLook) return;
        _nextLook = Time.RealTime + LookEvery;
        Watch(Runtime.FindWithTag("Player")?.GetComponent<VehicleRecovery>());
    }

    void Watch(VehicleRecovery? recovery)
    {
        if (recovery == _recovery) return;
        if (_recovery is not null) _recovery.Recovered -= Recovery__OnRecovered;
        _recovery = recovery;
        if (_recovery is not null) _recovery.Recovered += Recovery__OnRecovered;
    }

    void Recovery__OnRecovered(RecoveryCause cause)
    {
        string? key = cause switch
        {
            RecoveryCause.Overturned => ResetTexts.Overturned,
            RecoveryCause.BelowGround or RecoveryCause.LeftMap => ResetTexts.OffTheMap,
            _ => null,
        };
        if (key is null || toast is null || toast.IsDestroyed) return;
        toast.Show(Runtime.Ui.Localization.Get(key), ShowSeconds);
    }
}
