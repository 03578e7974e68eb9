using Backcountry.Engine.Core;
using Backcountry.Engine.Platform;
using Backcountry.Engine.Rendering;
using Backcountry.Game.Missions;
using Backcountry.Game.Shared;

namespace Backcountry.Game.Garage;

/// <summary>
/// A vehicle's paint: its palette, the palette index used while nothing is stored, and the body material it
/// repaints. The chosen index is kept per vehicle under the vehicle object's name + "_Color" and applied whenever the
/// vehicle is enabled, so a spawned vehicle shows the colour chosen in the garage. A vehicle in the showroom
/// (<see cref="garageMode"/>) also follows the paint swatches while it is the one shown.
/// </summary>
public sealed class CarColorPalet : Behaviour, IStoredPaint
{
    /// <summary>The body material whose colour is painted; every part drawn with it changes.</summary>
    public Material? carBody;
    /// <summary>The palette, 0xRRGGBBAA per colour.</summary>
    public uint[] ColorPalet = [];
    /// <summary>Palette index used when nothing is stored.</summary>
    public int defaultColorIndex;
    /// <summary>The palette index last read from the store.</summary>
    public int saveindex;
    /// <summary>True for the showroom's vehicles: only they follow the paint swatches.</summary>
    /// <remarks>The garage hub sets it on its vehicles; the garage car controller will carry it once it exists.</remarks>
    public bool garageMode;

    /// <summary>The showroom vehicle shown now (the enabled one in garage mode), for the swatches to show its palette.</summary>
    public static CarColorPalet? Shown { get; private set; }

    bool _subscribed;

    [StaticReset]
    static void ResetStatics() => Shown = null;

    /// <summary>The stored key of this vehicle under its current object name.</summary>
    public IntPref Key => PrefKeys.PaintColor(GameObject.Name, defaultColorIndex);

    /// <summary>Puts the vehicle in or out of the showroom; an enabled vehicle starts or stops following the swatches at once.</summary>
    public void SetGarageMode(bool on)
    {
        garageMode = on;
        if (!IsActiveAndEnabled) return;
        if (on) Follow();
        else OnDisable();
    }

    protected override void OnEnable()
    {
        ExternalRefreshColor();
        if (garageMode) Follow();
    }

    void Follow()
    {
        if (!_subscribed)
        {
            GUICarColorButton.ChangeCarColor += GUICarColorButton__ChangeCarColor;
            _subscribed = true;
            Shown = this;
        }
    }

    protected override void OnDisable()
    {
        if (Shown == this) Shown = null;
        if (!_subscribed) return;
        GUICarColorButton.ChangeCarColor -= GUICarColorButton__ChangeCarColor;
        _subscribed = false;
    }

    /// <summary>A swatch was tapped: stores the index for this vehicle and paints it.</summary>
    public void GUICarColorButton__ChangeCarColor(int index)
    {
        if (!InPalette(index))
        {
            Log.Warning($"Paint: '{GameObject.Name}' has no palette colour {index} (0–{ColorPalet.Length - 1}); the swatch is ignored.");
            return;
        }
        Key.Write(Runtime.Prefs, index);
        saveindex = index;
        Paint(index);
    }

    /// <summary>Re-reads the stored index under the vehicle's current name and paints with it (after a rename).</summary>
    public void ExternalRefreshColor()
    {
        int stored = Key.Read(Runtime.Prefs);
        if (!InPalette(stored))
        {
            Log.Warning($"Paint: stored colour {stored} of '{GameObject.Name}' is outside its palette; using {defaultColorIndex}.");
            stored = defaultColorIndex;
        }
        saveindex = stored;
        Paint(stored);
    }

    /// <summary>The palette colour of <paramref name="index"/> as a material colour.</summary>
    public static Color ToColor(uint rgba) => Color.FromBytes((byte)(rgba >> 24), (byte)(rgba >> 16), (byte)(rgba >> 8), (byte)rgba);

    /// <summary>The colour the vehicle shows now.</summary>
    public Color CurrentColor => InPalette(saveindex) ? ToColor(ColorPalet[saveindex]) : carBody?.Color ?? Color.White;

    bool InPalette(int index) => index >= 0 && index < ColorPalet.Length;

    void Paint(int index)
    {
        if (carBody is null || !InPalette(index)) return;
        carBody.Color = ToColor(ColorPalet[index]);
    }
}
