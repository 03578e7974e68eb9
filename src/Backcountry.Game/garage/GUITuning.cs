using Backcountry.Engine.Core;
using Backcountry.Engine.UI;
using Backcountry.Game.Loading;
using Backcountry.Game.Online;
using Backcountry.Game.Shared;

namespace Backcountry.Game.Garage;

/// <summary>
/// The tuning panel: four sliders bound to the attached vehicle's four positions. Moving a slider changes the
/// vehicle on the next frame; only Save (or Defaults, which stores the factory values) stores anything, so Exit
/// leaves the stored tuning as it was. Every operation waits until a vehicle is attached.
/// </summary>
public sealed class GUITuning : Behaviour
{
    public const string SavedKey = "SETTING_SAVED";

    public UiSlider? SLD_WheelRadius, SLD_SpringLength, SLD_SpringStrength, SLD_WheelOffset;

    /// <summary>The panel while it is enabled.</summary>
    public static GUITuning? instance;

    MechanicTuning? mTuning;
    public bool enableTuning;

    [StaticReset]
    static void ResetStatics() => instance = null;

    /// <summary>The vehicle being tuned; attaching one moves the sliders to its positions, then enables the panel.</summary>
    public MechanicTuning? MTuning
    {
        get => mTuning;
        set
        {
            mTuning = value;
            enableTuning = false;
            if (value is null) return;
            SetSliders(value);
            enableTuning = true;
        }
    }

    protected override void Awake()
    {
        SLD_WheelRadius?.OnChange.Add(OnChange_WheelRadius);
        SLD_SpringLength?.OnChange.Add(OnChange_SpringLength);
        SLD_SpringStrength?.OnChange.Add(OnChange_SpringStrength);
        SLD_WheelOffset?.OnChange.Add(OnChange_WheelOffset);
    }

    protected override void OnEnable() => instance = this;

    protected override void OnDisable()
    {
        if (instance == this) instance = null;
    }

    public void OnChange_WheelRadius(float val)
    {
        if (enableTuning && mTuning is not null) mTuning.wheelRadius = val;
    }

    public void OnChange_SpringLength(float val)
    {
        if (enableTuning && mTuning is not null) mTuning.springLength = val;
    }

    public void OnChange_SpringStrength(float val)
    {
        if (enableTuning && mTuning is not null) mTuning.springStrength = val;
    }

    public void OnChange_WheelOffset(float val)
    {
        if (enableTuning && mTuning is not null) mTuning.wheelOfset = val;
    }

    public void Save()
    {
        if (!enableTuning || mTuning is null) return;
        mTuning.SaveSetting();
        NativeMessage.instance?.ShowMessageKey(SavedKey);
    }

    public void SetDefaults()
    {
        if (!enableTuning || mTuning is null) return;
        mTuning.SetDefaults();
        // The sliders follow the factory positions without writing back.
        enableTuning = false;
        SetSliders(mTuning);
        enableTuning = true;
    }

    public void Exit() => SceneLoader.GoMain();

    void SetSliders(MechanicTuning t)
    {
        if (SLD_WheelRadius is not null) SLD_WheelRadius.Value = t.wheelRadius;
        if (SLD_SpringLength is not null) SLD_SpringLength.Value = t.springLength;
        if (SLD_SpringStrength is not null) SLD_SpringStrength.Value = t.springStrength;
        if (SLD_WheelOffset is not null) SLD_WheelOffset.Value = t.wheelOfset;
    }
}
