using System.Numerics;
using Backcountry.Engine.Core;
using Backcountry.Engine.Hosting;
using Backcountry.Engine.Physics;
using Backcountry.Engine.UI;
using Backcountry.Game.Content.Kits;
using Backcountry.Game.Missions;

namespace Backcountry.Game.Tests.Missions;

/// <summary>
/// Knocks on a vehicle: a jeep floating without gravity, struck by a box shot at it at a set speed (no gravity, no
/// drag, so the speed at the contact is the speed it was given), with the level furniture's damage pop-up.
/// </summary>
public class DamageTests
{
    sealed class Rig : IDisposable
    {
        public readonly Runtime Rt = GameFixture.NewRuntime(null);
        public readonly GameObject Car;
        public readonly List<float> Damages = new();
        public GUIDamageView View = null!;
        readonly DamageHandler _collect;

        public Rig(string language = "English", bool finishAtStart = false)
        {
            Rt.Prefs.SetString(Localization.LanguageKey, language);
            Rt.Scenes.Register("DamageFixture", s =>
            {
                View = GarageLevelKit.Build(s, "Damage", new Vector3(0, 30, 0), 0, new GarageLevelActions()).DamageView;
                if (!finishAtStart) return;
                var line = s.Create("FinishDedect");
                line.Transform.Position = new Vector3(0, 30, 0);
                var box = line.AddComponent<BoxCollider>();
                box.Size = new Vector3(10, 10, 10);
                box.IsTrigger = true;
                line.AddComponent<FinishDedect>();
            });
            Rt.Scenes.Load("DamageFixture");
            Rt.Frame(0);
            Car = Rt.Instantiate(Rt.Resources.Load("CARS/Jeep_03")!, new Vector3(0, 30, 0), Quaternion.Identity);
            var body = Car.GetComponent<Rigidbody>()!;
            body.UseGravity = false;
            body.Drag = body.AngularDrag = 0;
            _collect = d => Damages.Add(d);
            CarDamage.OnDamage += _collect;
            Rt.RunFrames(3);
        }

        /// <summary>Shoots a box at the point <paramref name="target"/> of the car's space from <paramref name="from"/> metres away along +x.</summary>
        public void Shoot(float speed, Vector3 target, float from = 2.5f)
        {
            var box = Rt.ActiveScene.Create("Projectile");
            box.Transform.Position = Car.Transform.TransformPoint(target) + new Vector3(from, 0, 0);
            box.AddComponent<BoxCollider>().Size = new Vector3(0.6f, 0.6f, 0.6f);
            var rb = box.AddComponent<Rigidbody>();
            rb.Mass = 60;
            rb.UseGravity = false;
            rb.Drag = rb.AngularDrag = 0;
            rb.Velocity = new Vector3(-speed, 0, 0);
            Rt.RunSeconds(1.2f);
        }

        public UiLabel Label => View.GetComponent<UiLabel>()!;
        public float Alpha => UiRect.Of(View.GameObject).Alpha;

        public void Dispose()
        {
            CarDamage.OnDamage -= _collect;
            Rt.Dispose();
        }
    }

    /// <summary>The body collider "COLL" of the jeep: 1.6 m wide round (0, 0.95, 0); a box fired at its right flank.</summary>
    static readonly Vector3 Flank = new(0.8f, 0.95f, 0);

    [Theory]
    [InlineData(5f, null)]
    [InlineData(7.4f, null)]
    [InlineData(7.6f, 8f)]
    [InlineData(8.5f, 8f)] // halves go to the even neighbour
    [InlineData(9.5f, 10f)]
    [InlineData(12f, 12f)]
    public void AHitOnTheBody_CountsItsSpeedRoundedHalfToEven_FromEightUp(float speed, float? points)
    {
        using var rig = new Rig();
        rig.Shoot(speed, Flank);
        Assert.Equal(points is { } p ? [p] : [], rig.Damages);
    }

    [Fact]
    public void AHitOnAnotherColliderOfTheVehicle_CostsNothing()
    {
        using var rig = new Rig();
        // A bull bar on the right flank, a collider of the vehicle's body that is not "COLL".
        var bar = rig.Rt.ActiveScene.Create("BullBar", rig.Car.Transform);
        bar.Layer = Layers.Vehicle;
        bar.Transform.LocalPosition = new Vector3(1.1f, 0.95f, 0);
        bar.AddComponent<BoxCollider>().Size = new Vector3(0.3f, 0.6f, 1.2f);
        rig.Rt.RunFrames(2);
        rig.Shoot(25, new Vector3(1.25f, 0.95f, 0));
        Assert.Empty(rig.Damages);
        Assert.Equal("", rig.Label.Text);
    }

    [Theory]
    [InlineData("English", "DAMAGE 120")]
    [InlineData("Spanish", "DAÑO 120")]
    public void PopUp_ShowsTheCaptionAndTheCoinsAHitCosts_ThenFades(string language, string text)
    {
        using var rig = new Rig(language);
        Assert.Equal(0, rig.Alpha);
        rig.Shoot(12, Flank, from: 1.5f);
        Assert.Equal([12f], rig.Damages);
        Assert.Equal(text, rig.Label.Text);
        Assert.True(rig.Alpha > 0.5f, $"alpha {rig.Alpha} a moment after the hit");
        rig.Rt.RunSeconds(1.5f);
        Assert.Equal(0, rig.Alpha);
    }

    [Fact]
    public void AfterTheFinishLine_HitsStillCount_ButThePopUpStaysHidden()
    {
        using var rig = new Rig(finishAtStart: true);
        Assert.False(rig.View.en);
        rig.Shoot(12, Flank);
        Assert.Equal([12f], rig.Damages);
        Assert.Equal(0, rig.Alpha);
        Assert.Equal("", rig.Label.Text);
    }
}
