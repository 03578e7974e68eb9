/*
 * Checks the preference keys by reflection and by reading them through a store where nothing has
 * been set. The public static key fields must all differ in spelling, and the keys built from a
 * name or number must follow their pattern and give their default.
 */
using System.Reflection;
using Backcountry.Game.Shared;

namespace Backcountry.Game.Tests.Persistence;

public class PrefKeysTests
{
    [Fact]
    public void EveryNamedKey_IsSpelledOnce()
    {
        var keys = typeof(PrefKeys).GetFields(BindingFlags.Public | BindingFlags.Static)
            .Select(f => f.GetValue(null))
            .Select(v => v switch { IntPref i => i.Key, FloatPref f => f.Key, TextPref t => t.Key, _ => null })
            .OfType<string>()
            .ToList();
        // Pinned, so adding or removing a key field means changing this number; it also keeps the
        // check below from passing on an empty list.
        Assert.Equal(45, keys.Count);
        Assert.Equal(keys.Count, keys.Distinct(StringComparer.Ordinal).Count());
    }

    [Fact]
    public void NameDerivedKeys_FollowTheirPatterns_AndReadTheirDefaults()
    {
        var prefs = new Engine.Platform.PreferenceStore(null, new Engine.Core.Log { EchoToConsole = false });
        Assert.Equal("Car3", PrefKeys.Car(3).Key);
        // The 2 is only the default: it shows up in the read, not in the key.
        Assert.Equal("Jeep_03_Color", PrefKeys.PaintColor("Jeep_03", 2).Key);
        Assert.Equal(2, PrefKeys.PaintColor("Jeep_03", 2).Read(prefs));
        Assert.Equal("T5wheelOfset", PrefKeys.WheelOffset("T5", 0.1f).Key);
        Assert.Equal("0", PrefKeys.Timer("unlock_a").Read(prefs));
        Assert.Equal(2, PrefKeys.WheelSize.Read(prefs));
        Assert.Equal(1, PrefKeys.ScreenTilt.Read(prefs));
        Assert.Equal("NOLOC", PrefKeys.CountryCode.Read(prefs));
        Assert.Equal(7, PrefKeys.DefaultCar.Read(prefs, sceneDefault: 7));
    }
}
