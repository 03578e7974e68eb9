#pragma warning disable CS0169, CS0414, CS0649 // the behaviour files use these as they are written
#pragma warning disable CS8981 // the objectives keep their lower-case names, which the scenes and logs use
using Backcountry.Engine.Audio;
using Backcountry.Engine.Core;
using Backcountry.Engine.UI;
using Backcountry.Engine.Vehicles;

namespace Backcountry.Game.Levelplay;

// The mode objectives' scene references and state; their behaviour lives in a file per component.

/// <summary>On the player's vehicle: checkpoints, the finish, coins and water of the checkpoint race.</summary>
public sealed partial class checkpoint : Behaviour
{
    /// <summary>Effect played where a coin was picked up.</summary>
    public GameObject? CoinParticles;
    /// <summary>Effects for passed checkpoints; entry 3 is the finish effect.</summary>
    public GameObject[] checkpointparticles = [];
    GamePlay? _gameplay;
    AudioSource? aa;
    /// <summary>Sound of a passed checkpoint and of the finish.</summary>
    public AudioClip? sss;
    public int checkpCount;
}

/// <summary>On the player's vehicle: the parking bay, and the water and barriers that fail a parking level.</summary>
public sealed partial class Parkmode : Behaviour
{
    GamePlay? _gameplay;
    AudioSource? audiosource;
    int ActiveVehicle;
}

/// <summary>On each cargo piece: counts once when it first touches the ground.</summary>
public sealed partial class goods : Behaviour
{
    public bool onehit;
    GamePlay? _gameplay;
}

/// <summary>The fuel bar of free mode's heads-up display.</summary>
public sealed partial class FuelBar : Behaviour
{
    VehicleController? cntrl;
    UiSlider? Fuelbar;
    GamePlay? _gameplay;
    bool videoshow;
}

/// <summary>Health of the player's vehicle or of a derby opponent.</summary>
public sealed partial class HealthSystem : Behaviour
{
    public float PlayermaxHealth = 100;
    public float AImaxHealth = 100;
    public bool isPlayer;
    public bool isEnemy;
    /// <summary>Health bar whose fill shows health / 100.</summary>
    public UiSprite? HealthBar;
    VehicleController? carCtrl;
    public GameObject[] Enemy = [];
    GamePlay? gp;
    public bool check;
    /// <summary>Wreck effect shown when an opponent is destroyed.</summary>
    public GameObject? destroyParticles;
}

/// <summary>The direction arrow on the vehicle: turns to its target every frame.</summary>
public sealed partial class Arrow : Behaviour
{
    int levelnum;
    GamePlay? _gameplay;
    public Transform? endpoint;
    public bool modechecked;
}

/// <summary>On the intro cameras: ends the fly-over and gives the driving camera and controls back.</summary>
public sealed partial class cutscenEnd : Behaviour
{
    GamePlay? gamePlay;
}

/// <summary>Switches its own object off 3 s after each time it is switched on.</summary>
public sealed partial class OnEnableRestart : Behaviour
{
}

/// <summary>On the terrain: the snow or the forest look.</summary>
public sealed partial class envchanger : Behaviour
{
    public Engine.Rendering.Material? snow;
    public Engine.Rendering.Material? green;
}
