using System.Globalization;
using Backcountry.Engine.Audio;
using Backcountry.Engine.Core;
using Backcountry.Engine.Physics;
using Backcountry.Engine.UI;
using Backcountry.Game.Shared;

namespace Backcountry.Game.Garage;

/// <summary>
/// What a free-drive visit has found: the coin rings taken and the landmarks reached, shown on the heads-up display
/// (the labels are written only when a count changes), with a short message and a chime for each. Also keeps the
/// terrain's collider regions streaming round the vehicle the map's spawner made.
/// </summary>
public sealed class FreeDriveProgress : Behaviour
{
    public UiLabel? ringsLabel, landmarksLabel;
    public ToastView? toast;
    public AudioSource? chime;
    public TerrainColliderChunks? ground;
    public FreeDriveRing[] rings = [];
    public LandmarkZone[] landmarks = [];

    public int RingsTaken { get; private set; }
    public int LandmarksFound { get; private set; }
    public int CoinsPaid { get; private set; }

    protected override void Start() => Show();

    protected override void Update()
    {
        // The vehicle is spawned when the scene starts; the ground follows it from then on (before: the spawn point).
        var car = LandSpace_CarLoader.ACTIVE_CAR;
        if (ground is not null && car is not null && !car.IsDestroyed && ground.Follow != car.Transform) ground.Follow = car.Transform;
    }

    public void RingTaken(FreeDriveRing ring)
    {
        RingsTaken++;
        CoinsPaid += ring.coins;
        Log.Info($"FreeDrive: {ring.GameObject.Name} +{ring.coins.ToString(CultureInfo.InvariantCulture)} coins");
        if (chime?.Clip is not null) chime.PlayOneShot(chime.Clip);
        Show();
    }

    public void LandmarkFound(LandmarkZone zone)
    {
        LandmarksFound++;
        string name = Runtime.Ui.Localization.Get(zone.nameKey);
        Log.Info($"FreeDrive: found {zone.GameObject.Name}");
        toast?.Show(Runtime.Ui.Localization.Format(FreeDriveTexts.Found, name, LandmarksFound, landmarks.Length), 3f);
        if (chime is not null) chime.PlayOneShot(Runtime.Audio.Clips.CheckpointChime);
        Show();
    }

    void Show()
    {
        ringsLabel?.SetNumbers("{0} / {1}", RingsTaken, rings.Length);
        landmarksLabel?.SetNumbers("{0} / {1}", LandmarksFound, landmarks.Length);
    }
}
