using System.Numerics;
using Backcountry.Engine.Core;
using Backcountry.Engine.UI;
using Backcountry.Engine.Vehicles;

namespace Backcountry.Game.Content.Kits;

/// <summary>
/// Tells the player when their vehicle was put back on its wheels by itself (it lay on its roof, went through the
/// ground or left the map): a short message at the bottom of the screen. A reset the player asked for needs no word.
/// Built beside the player's vehicle by <see cref="Attach"/>, on a canvas of its own above the level's heads-up display.
/// </summary>
public sealed class ResetNotice : Behaviour
{
    public const string CanvasName = "ResetNoticeCanvas", ToastName = "ResetNotice";
    public const float ShowSeconds = 2.5f;

    public ToastView? toast;
    VehicleRecovery? _recovery;

    /// <summary>The recovery told about; set it after the notice is made (it subscribes while enabled).</summary>
    public VehicleRecovery? recovery
    {
        get => _recovery;
        set
        {
            if (_recovery is not null) _recovery.Recovered -= Recovery__OnRecovered;
            _recovery = value;
            if (_recovery is not null && Enabled && GameObject.ActiveInHierarchy) _recovery.Recovered += Recovery__OnRecovered;
        }
    }

    /// <summary>The recovery on <paramref name="car"/> (made the player's), told on screen; once per vehicle.</summary>
    public static ResetNotice? Attach(GameObject car)
    {
        var recovery = car.GetComponent<VehicleRecovery>();
        if (recovery is null) return null;
        recovery.ReadsResetButton = true;
        recovery.AutoReset = true;
        var canvas = UiKit.Canvas(car.Scene, CanvasName, sortOrder: 21);
        var notice = canvas.GameObject.AddComponent<ResetNotice>();
        notice.recovery = recovery;
        notice.toast = UiKit.Toast(canvas.Transform, ToastName);
        UiRect.Of(notice.toast.GameObject).Position = new Vector2(0, -165); // just over the speed read-out, under the vehicle
        return notice;
    }

    protected override void OnEnable()
    {
        if (_recovery is not null) _recovery.Recovered += Recovery__OnRecovered;
    }

    protected override void OnDisable()
    {
        if (_recovery is not null) _recovery.Recovered -= Recovery__OnRecovered;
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
