using System.Numerics;
using Backcountry.Engine.Core;
using Backcountry.Engine.Input;
using Backcountry.Game.Content.Kits;
using Backcountry.Game.Levelplay;

namespace Backcountry.Game.Content.Dev;

/// <summary>
/// The test ground with the level cameras: it opens on an intro flight round the jeep, then hands over to the
/// driving cameras, which the camera button cycles (chase, bonnet, top). I flies the intro again.
/// </summary>
public static class CameraTrackScene
{
    public const string Name = "CameraTrack";
    public const string IntroName = "IntroCam";

    public static void Build(Scene scene)
    {
        TestTrackScene.Build(scene);
        scene.Find("Main Camera")?.SetActive(false);
        var car = scene.Find("Jeep_03")!.GetComponent<Engine.Vehicles.VehicleController>()!;
        var cams = CameraKit.Drive(scene, null, car);
        var hud = scene.Find(DriveControls.CanvasName)!;
        CameraKit.Cycler(scene, hud.Transform, cams.Cameras);

        var s = car.Transform.Position;
        var intro = CameraKit.Intro(scene, null, IntroName,
            [s + new Vector3(35, 28, -70), s + new Vector3(-28, 16, -28), s + new Vector3(-14, 7, 10), s + new Vector3(0, 3.2f, 8.5f)],
            s + new Vector3(0, 1, 0), 6);

        var director = scene.Create("IntroDirector").AddComponent<IntroDirector>();
        director.Intro = intro;
        director.Drive = cams.Root;
        director.Hud = hud;
    }

    /// <summary>Plays the intro at start and on I: driving cameras and controls off while it flies, back on after.</summary>
    public sealed class IntroDirector : Behaviour
    {
        public GameObject? Intro, Drive, Hud;
        IntroFlyover? _flight;

        protected override void Start()
        {
            _flight = Intro?.GetComponent<IntroFlyover>();
            Play();
        }

        void Play()
        {
            Drive?.SetActive(false);
            Hud?.SetActive(false);
            Intro?.SetActive(true);
        }

        protected override void Update()
        {
            if (Intro is null || _flight is null) return;
            if (Intro.ActiveSelf && _flight.Ended)
            {
                Intro.SetActive(false);
                Drive?.SetActive(true);
                Hud?.SetActive(true);
            }
            else if (!Intro.ActiveSelf && Runtime.Input.GetKeyDown(Key.I)) Play();
        }
    }
}
